using Pebblegrove.Engine;
using Raylib_cs;

namespace Pebblegrove.RaylibHost;

/// <summary>
/// Plays clips through Raylib. One-shots get a few voices per clip so they overlap; a looping or
/// restarted clip of a source (the music) is streamed. Clips are converted on first use.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    private const int VoicesPerClip = 4;

    private sealed class Voices
    {
        public Sound[] sounds = Array.Empty<Sound>();
        public int next;
    }

    private readonly Dictionary<int, Voices> oneShots = new();
    private readonly Dictionary<int, Music> streams = new();
    private readonly Dictionary<int, byte[]> streamBytes = new();
    private readonly Dictionary<int, (float volume, bool mute)> volumes = new();
    private readonly Dictionary<int, (Music music, int clip)> playing = new();
    private readonly Dictionary<int, Sound> playingSound = new();

    private RaylibAudioDevice() { }

    /// <summary>The Raylib device, or null (with the reason) when no sound card comes up.</summary>
    public static RaylibAudioDevice? TryOpen(out string? why)
    {
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            why = "no audio device is available; the game runs silent";
            return null;
        }
        why = null;
        return new RaylibAudioDevice();
    }

    private float Gain(AudioSource s)
    {
        var (v, m) = volumes.TryGetValue(s.SourceId, out var x) ? x : (s.volume, s.mute);
        return m ? 0 : v;
    }

    private Voices VoicesFor(AudioClip clip)
    {
        if (oneShots.TryGetValue(clip.Id, out var v))
            return v;
        var wave = Raylib.LoadWaveFromMemory(".wav", clip.Wav16);
        var first = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        // Raylib holds the sound now; the clip keeps only its 16-bit copy.
        clip.ReleaseSamples();
        v = new Voices { sounds = new Sound[VoicesPerClip] };
        v.sounds[0] = first;
        for (var i = 1; i < VoicesPerClip; i++)
            v.sounds[i] = Raylib.LoadSoundAlias(first);
        oneShots[clip.Id] = v;
        return v;
    }

    private Music StreamFor(AudioClip clip)
    {
        if (streams.TryGetValue(clip.Id, out var m))
            return m;
        // The stream decodes from the clip's compressed copy while it plays; the rest can go.
        var bytes = clip.Compressed;
        streamBytes[clip.Id] = bytes;
        m = Raylib.LoadMusicStreamFromMemory(".qoa", bytes);
        clip.Compress();
        streams[clip.Id] = m;
        return m;
    }

    public void Play(AudioSource source, AudioClip clip, bool loop)
    {
        Stop(source);
        if (loop || clip.length > 8)
        {
            var m = StreamFor(clip);
            m.Looping = loop;
            streams[clip.Id] = m;
            Raylib.SeekMusicStream(m, 0);
            Raylib.SetMusicVolume(m, Gain(source));
            Raylib.PlayMusicStream(m);
            playing[source.SourceId] = (m, clip.Id);
        }
        else
        {
            var v = VoicesFor(clip);
            var s = v.sounds[0];
            Raylib.SetSoundVolume(s, Gain(source));
            Raylib.PlaySound(s);
            playingSound[source.SourceId] = s;
        }
    }

    public void PlayOneShot(AudioSource source, AudioClip clip)
    {
        var gain = Gain(source);
        if (gain <= 0)
            return;
        var v = VoicesFor(clip);
        var s = v.sounds[v.next];
        v.next = (v.next + 1) % v.sounds.Length;
        Raylib.SetSoundVolume(s, gain);
        Raylib.PlaySound(s);
    }

    public void Stop(AudioSource source)
    {
        if (playing.Remove(source.SourceId, out var p))
            Raylib.StopMusicStream(p.music);
        if (playingSound.Remove(source.SourceId, out var s))
            Raylib.StopSound(s);
    }

    public void SetVolume(AudioSource source, float volume, bool mute)
    {
        volumes[source.SourceId] = (volume, mute);
        var g = mute ? 0 : volume;
        if (playing.TryGetValue(source.SourceId, out var p))
            Raylib.SetMusicVolume(p.music, g);
        if (playingSound.TryGetValue(source.SourceId, out var s))
            Raylib.SetSoundVolume(s, g);
    }

    public bool IsPlaying(AudioSource source)
    {
        if (playing.TryGetValue(source.SourceId, out var p))
            return Raylib.IsMusicStreamPlaying(p.music);
        if (playingSound.TryGetValue(source.SourceId, out var s))
            return Raylib.IsSoundPlaying(s);
        return false;
    }

    public void Update()
    {
        foreach (var p in playing.Values)
            Raylib.UpdateMusicStream(p.music);
    }

    public void Dispose()
    {
        foreach (var m in streams.Values)
            Raylib.UnloadMusicStream(m);
        foreach (var v in oneShots.Values)
        {
            for (var i = v.sounds.Length - 1; i >= 1; i--)
                Raylib.UnloadSoundAlias(v.sounds[i]);
            Raylib.UnloadSound(v.sounds[0]);
        }
        Raylib.CloseAudioDevice();
    }
}
