using System.CommandLine;

namespace Pebblegrove.App;

/// <summary>
/// A developer's tool for the fault tests. It writes progress as fast as it can, printing each value
/// once it is stored (and nothing while the folder takes no writes), until it is killed. Plain mode writes a growing counter; --game mode goes
/// through the game's own writes: shop purchases (coins and booster counts) and recorded wins
/// (stars, the finished mark, the highest level, the best score).
/// </summary>
public static class PrefsStressCommand
{
    private const string Name = Cli.Name + " prefs-stress";

    public static Command Create()
    {
        var command = new Command(
            "prefs-stress",
            "Writes progress as fast as it can until it is killed, printing each value once stored (fault tests)."
        );
        var dataDir = Cli.Text(
            "--data-dir",
            "DIR",
            "the folder of the progress file",
            "--data-dir takes a folder",
            required: true
        );
        var game = Cli.Flag(
            "--game",
            "go through the game's own writes: shop purchases and recorded wins"
        );
        command.Options.Add(dataDir);
        command.Options.Add(game);
        command.SetAction(r => Run(r.GetValue(dataDir)!, r.GetValue(game)));
        return command;
    }

    private static int Run(string dir, bool game)
    {
        using var store = ProgressFolder.OpenForTool(dir, Name);
        if (store == null)
            return ProgressFolder.InUseExitCode;
        if (game)
            return RunGame(store);
        var start = store.GetInt("stress", 0);
        for (var i = start + 1; ; i++)
        {
            store.SetInt("stress", i);
            store.SetString("stressText", $"value {i}");
            if (NotStored(store))
                continue;
            Console.Out.WriteLine(i);
            Console.Out.Flush();
        }
    }

    /// <summary>
    /// A value is printed only once it is stored. While the folder takes no writes (moved away, a
    /// full disk) the run goes on holding it, printing nothing, and trying again now and then.
    /// </summary>
    private static bool NotStored(PreferenceStore store)
    {
        if (store.IsSaving)
            return false;
        Thread.Sleep(10);
        return true;
    }

    private static int RunGame(PreferenceStore store)
    {
        var engine = new GameEngine(new RecordingAudioDevice(), store);
        engine.Log.Sink = null;
        GameBootstrap.Install(engine, new GameOptions());
        ShopControll? shop = null;
        engine.Scenes.Register(
            "Stress",
            scene =>
            {
                var session = GamePlayScene.NewSession(scene.engine);
                shop = GamePlayScene.CreateShop(
                    GamePlayScene.CreateContext(scene, session).shopRoot,
                    session
                );
            }
        );
        engine.Scenes.LoadScene("Stress");
        engine.Step(1f / 60);
        var rng = new Random(Environment.ProcessId);
        for (var round = 0; ; round++)
        {
            if (round % 3 == 0)
            {
                // A won level, as the win popup's star sequence records it.
                var level = store.GetInt(PrefKeys.LevelFinishMax) % 64 + 1;
                var stars = rng.Next(1, 4);
                Progress.RecordWin(store, level, stars);
                Progress.RecordBestScore(store, level, level * 100);
                if (NotStored(store))
                    continue;
                Report("win", level, store.GetInt(PrefKeys.Stars(level)));
                continue;
            }
            if (shop!.coin < ShopControll.PriceBomb)
            {
                shop.coin += 1000;
                store.SetInt(PrefKeys.Coin, shop.coin);
            }
            shop.Btn_Bomb();
            if (NotStored(store))
                continue;
            Report("bomb", store.GetInt(PrefKeys.NumberBomb), store.GetInt(PrefKeys.Coin));
        }
    }

    private static void Report(string what, int a, int b)
    {
        Console.Out.WriteLine($"{what} {a} {b}");
        Console.Out.Flush();
    }
}
