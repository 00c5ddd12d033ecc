using System.Text.Json;
using Pebblegrove.Game.Play;

namespace Pebblegrove.Game.Sim;

/// <summary>
/// What the popups add to a simulation: a report section with their state and every stored value,
/// and the steps "button NAME" and "video earn|close". The back key is the board's "key back".
/// </summary>
public static class PopupSim
{
    internal static readonly SimScript.Step[] Steps =
    [
        new(
            "button",
            Button,
            "button NAME    press the popup button NAME (Btn_Next, BtnWatchVideo, ...)"
        ),
        new(
            "video",
            Video,
            "video earn|close  end the running rewarded video with or without its reward"
        ),
    ];

    public static void WriteSection(Utf8JsonWriter w, LevelSimulator sim)
    {
        var units = sim.Units;
        var popup = Popups(sim);
        w.WriteStartObject();
        w.WriteString("showPopup", (popup?.showPopup ?? PopupGame.ShowPopup.none).ToString());
        w.WriteBoolean("isClick", popup?.isClick ?? false);
        w.WriteBoolean("firstWatchVideo", popup?.firstWatchVideo ?? false);
        w.WriteBoolean("rewarded", popup?.rewarded ?? false);
        w.WriteBoolean("GAME_PAUSE", units.GAME_PAUSE);
        w.WriteNumber("countRate", sim.Run.Choice.countRate);
        w.WriteBoolean("showRate", sim.Run.Choice.showRate);
        var prefs = sim.Engine.Prefs;
        w.WriteStartObject("prefs");
        foreach (var kv in prefs.Ints.OrderBy(k => k.Key, StringComparer.Ordinal))
            w.WriteNumber(kv.Key, kv.Value);
        foreach (var kv in prefs.Texts.OrderBy(k => k.Key, StringComparer.Ordinal))
            w.WriteString(kv.Key, kv.Value);
        w.WriteEndObject();
        w.WriteEndObject();
    }

    /// <summary>The popups of the play scene on the screen; null once it has gone.</summary>
    public static PopupGame? Popups(LevelSimulator sim) =>
        sim.Run.Play?.Popups is { IsAlive: true } popups ? popups : null;

    /// <summary>The active button object of that name, as the player could tap it.</summary>
    public static Button? FindButton(GameEngine engine, string name)
    {
        Button? found = null;
        engine.ForEachObject(go =>
        {
            if (
                found == null
                && go.name == name
                && go.activeInHierarchy
                && go.GetComponent<Button>() is { } b
            )
                found = b;
        });
        return found;
    }

    private static string? Button(LevelSimulator sim, string[] args)
    {
        if (args.Length != 1)
            return "expected one button name";
        var button = FindButton(sim.Engine, args[0]);
        if (button == null)
            return $"no button named \"{args[0]}\" is on the screen";
        button.Click();
        sim.Step();
        return null;
    }

    private static string? Video(LevelSimulator sim, string[] args)
    {
        if (args.Length != 1 || args[0] is not ("earn" or "close"))
            return "expected \"earn\" or \"close\"";
        var earned = args[0] == "earn";
        var network = sim.Run.Services.network;
        if (network is { IsAlive: true, IsPlayingVideo: true })
        {
            network.FinishVideo(earned);
        }
        else if (Popups(sim) is { showPopup: PopupGame.ShowPopup.Popup_WatchVideo } popup)
        {
            // No ad network in this run: the offer is open, so stand in for the network's answer.
            if (earned)
                popup.RewardVideoEndGame();
        }
        else
        {
            return "no rewarded video is playing";
        }
        sim.Step();
        return null;
    }
}
