using System.Text.Json;

namespace Pebblegrove.Game.Model;

/// <summary>
/// A part of a screen that says how it stands in the window's state report (the end-to-end
/// driver waits on it): it writes its own properties into the report's object.
/// </summary>
public interface IReportsState
{
    void WriteState(Utf8JsonWriter w);
}
