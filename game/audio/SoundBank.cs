namespace Pebblegrove.Game.Audio;

/// <summary>Every clip the players use, by slot. The tunes may still be in the making.</summary>
public sealed class SoundSet
{
    public required AudioClip[] effects { get; init; }
    public required AudioClip[] stars { get; init; }
    public required AudioClip[] popups { get; init; }

    /// <summary>Menu tune then play tune, each made on a worker thread.</summary>
    public required Task<AudioClip>[] tunes { get; init; }

    /// <summary>When the effects were made, and when each tune was (once it is), in UTC.</summary>
    public required DateTime effectsMade { get; init; }

    public required DateTime?[] tunesMade { get; init; }

    /// <summary>Everything, effects first and the tunes last (waiting for the tunes).</summary>
    public IEnumerable<AudioClip> All =>
        effects.Concat(stars).Concat(popups).Concat(tunes.Select(t => t.Result));

    /// <summary>
    /// No sound card came up, so nobody will hear a clip: every clip's sound is let go, the
    /// tunes' as each is made (the compressed tunes alone hold over 2 MB). The clips keep their
    /// names and lengths, so the game plays them to its silent device as before.
    /// </summary>
    public void Silence()
    {
        foreach (var clip in effects.Concat(stars).Concat(popups))
            clip.Forget();
        foreach (var tune in tunes)
            tune.ContinueWith(
                static made =>
                {
                    if (made.IsCompletedSuccessfully)
                        made.Result.Forget();
                },
                TaskContinuationOptions.ExecuteSynchronously
            );
    }
}

/// <summary>
/// Synthesizes the game's sounds. The effects are made at once, since the first tap may need
/// them; the long tunes are made on worker threads while the window opens, and the music
/// player waits for one only if it is asked to play it before it is done.
/// </summary>
public static class SoundBank
{
    // Process-wide on purpose: the clips are only read after they are made, so every engine shares them.
    private static readonly Lazy<SoundSet> shared = new(Build);

    /// <summary>The run's one set: the clips are only ever read, so every engine in the run shares them.</summary>
    public static SoundSet Shared => shared.Value;

    public static SoundSet Build()
    {
        // The effects first, so the tunes' threads do not compete with them for the processor.
        var effects = BuildEffects();
        AudioClip[] stars = [Cues.Star(0), Cues.Star(1), Cues.Star(2)];
        var popups = BuildPopups();
        // The tunes are mixed side by side, each encoded a stretch at a time on further workers as
        // it is mixed, straight into the compressed form (QOA, which a device streams from): a
        // tune is never held whole as samples.
        var made = new DateTime?[2];
        // Each tune on a thread of its own: its mixing waits for its encoders, and a thread of
        // the pool that waits has the pool add threads and keep watch over them (waking the
        // process twice a second) long after the tunes are made.
        Task<AudioClip> Make(int slot, Func<AudioClip> tune)
        {
            var done = new TaskCompletionSource<AudioClip>(
                TaskCreationOptions.RunContinuationsAsynchronously
            );
            new Thread(() =>
            {
                try
                {
                    var clip = tune();
                    made[slot] = DateTime.UtcNow;
                    done.SetResult(clip);
                }
                catch (Exception e)
                {
                    done.SetException(e);
                }
            })
            {
                IsBackground = true,
                Name = "tune",
            }.Start();
            return done.Task;
        }
        var menu = Make(SoundSlots.TuneMenu, Tunes.Menu);
        var play = Make(SoundSlots.TunePlay, Tunes.Play);
        // Meanwhile the short sounds are kept compressed too, at a tenth of their samples; a device
        // that loads one makes its own copy.
        AudioClip[] shortSounds = [.. effects, .. stars, .. popups];
        Parallel.ForEach(shortSounds, clip => clip.Compress());
        var effectsMade = DateTime.UtcNow;
        return new SoundSet
        {
            effects = effects,
            stars = stars,
            popups = popups,
            tunes = [menu, play],
            effectsMade = effectsMade,
            tunesMade = made,
        };
    }

    public static AudioClip[] BuildEffects()
    {
        var effects = new AudioClip[SoundSlots.EffectCount];
        effects[SoundSlots.Button] = Cues.Button();
        effects[SoundSlots.BlockClick] = Cues.BlockClick();
        effects[SoundSlots.BlockClickFail] = Cues.BlockClickFail();
        effects[SoundSlots.Bomb] = Cues.Bomb();
        effects[4] = Cues.Pop();
        effects[5] = Cues.Slide();
        effects[SoundSlots.Special] = Cues.Special();
        effects[SoundSlots.GameLoss] = Cues.GameLoss();
        effects[SoundSlots.GameWin] = Cues.GameWin();
        effects[9] = Cues.Plink();
        effects[SoundSlots.Rabbit] = Cues.Rabbit();
        effects[SoundSlots.BlockLock] = Cues.BlockLock();
        effects[SoundSlots.FiveMove] = Cues.FiveMove();
        effects[SoundSlots.CollectItem] = Cues.CollectItem();
        effects[SoundSlots.Column] = Cues.Column();
        effects[SoundSlots.Target] = Cues.Target();
        return effects;
    }

    public static AudioClip[] BuildPopups() =>
        [Cues.Swish(false), Cues.Swish(true), Cues.Celebration()];
}
