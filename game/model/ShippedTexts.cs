namespace Pebblegrove.Game.Model;

/// <summary>
/// The game's licence and the notices of everything that ships with it, kept inside the program
/// so a screen can show them wherever the program was copied to.
/// </summary>
public static class ShippedTexts
{
    /// <summary>The game's own licence (MIT).</summary>
    public static string License => Read("LICENSE");

    /// <summary>The licences of the runtime, the libraries and the fonts the program carries.</summary>
    public static string ThirdPartyNotices => Read("THIRD-PARTY-NOTICES");

    private static string Read(string name)
    {
        using var stream =
            typeof(ShippedTexts).Assembly.GetManifestResourceStream(name)
            ?? throw new InvalidOperationException($"The program carries no {name}.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
