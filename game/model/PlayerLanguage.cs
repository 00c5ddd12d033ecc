namespace Pebblegrove.Game.Model;

/// <summary>
/// Which language the player reads: the one chosen in the settings (kept under
/// <see cref="PrefKeys.Language"/>), else the environment's, else English.
/// </summary>
public static class PlayerLanguage
{
    /// <summary>The language a run starts in.</summary>
    public static Language Chosen(PreferenceStore prefs, Func<string, string?> variable) =>
        Language.Find(prefs.GetString(PrefKeys.Language, "")) ?? Language.FromEnvironment(variable);

    /// <summary>The language after <paramref name="current"/> in the settings' round.</summary>
    public static Language After(Language current)
    {
        var all = Language.All;
        for (var i = 0; i < all.Count; i++)
            if (all[i] == current)
                return all[(i + 1) % all.Count];
        return Language.English;
    }

    /// <summary>
    /// Speaks <paramref name="language"/> from now on and keeps the choice: the texts built next are
    /// in it, and the window's font is told the characters they need.
    /// </summary>
    public static Words Choose(GameEngine engine, Language language)
    {
        engine.Prefs.SetString(PrefKeys.Language, language.Code);
        var words = Words.Speak(engine, language);
        engine.Platform.ChangeTexts([.. words.Texts()]);
        return words;
    }
}

/// <summary>
/// A screen rebuilt in a new language opens its settings again, where the player was choosing it.
/// One per engine.
/// </summary>
public sealed class SettingsReturn
{
    private bool pending;

    /// <summary>Rebuilds the screen <paramref name="scene"/> in the language just chosen, its settings open.</summary>
    public static void Rebuild(GameEngine engine, string scene)
    {
        engine.Services.GetOrAdd(() => new SettingsReturn()).pending = true;
        engine.Scenes.LoadSceneAsync(scene);
    }

    /// <summary>Whether the screen starting now was rebuilt from its settings (said once).</summary>
    public static bool Take(GameEngine engine)
    {
        if (engine.Services.Find<SettingsReturn>() is not { pending: true } back)
            return false;
        back.pending = false;
        return true;
    }
}
