using System.Reflection;

namespace Pebblegrove.Engine;

/// <summary>Text resources loaded by name (the level files), from embedded resources or from code.</summary>
public sealed class TextResources
{
    private readonly List<Func<string, string?>> sources = new();

    /// <summary>Serves resources embedded in <paramref name="assembly"/> under <paramref name="prefix"/> + name + <paramref name="suffix"/>.</summary>
    public void AddEmbedded(Assembly assembly, string prefix, string suffix = "")
    {
        sources.Add(name =>
        {
            using var stream = assembly.GetManifestResourceStream(prefix + name + suffix);
            if (stream == null)
                return null;
            using var reader = new StreamReader(stream);
            return reader.ReadToEnd();
        });
    }

    /// <summary>Sources added later are asked first (a test or a level designer's file overrides the shipped one).</summary>
    public void Add(Func<string, string?> source) => sources.Insert(0, source);

    public void Clear() => sources.Clear();

    /// <summary>The text of the named resource, or null when there is none.</summary>
    public string? Load(string name)
    {
        foreach (var s in sources)
        {
            var text = s(name);
            if (text != null)
                return text;
        }
        return null;
    }
}
