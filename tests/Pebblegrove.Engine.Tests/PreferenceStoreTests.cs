namespace Pebblegrove.Engine.Tests;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("prefs-").FullName;

    private string FilePath => Path.Combine(dir, PreferenceStore.FileName);

    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void ValuesSurviveARestartWithTheirTypes()
    {
        var a = PreferenceStore.Open(FilePath);
        a.SetInt("levelFinishMax", 5);
        a.SetString("GetCoinFirst", "true");
        a.SetInt("Coin", -3);
        var b = PreferenceStore.Open(FilePath);
        Assert.Equal(5, b.GetInt("levelFinishMax"));
        Assert.Equal("true", b.GetString("GetCoinFirst", "false"));
        Assert.Equal(-3, b.GetInt("Coin"));
        Assert.Equal(0, b.GetInt("missing"));
        Assert.Equal(7, b.GetInt("missing", 7));
        Assert.Equal("", b.GetString("missing"));
        Assert.Empty(b.Notices);
    }

    [Theory]
    [InlineData("{\"levelFinishMax\": 4, \"Co")]
    [InlineData("")]
    [InlineData("\u0001\u0002binary\u00ff")]
    [InlineData("[1, 2, 3]")]
    public void AnUnreadableFileIsSetAsideReportedAndTheBackupServes(string content)
    {
        var a = PreferenceStore.Open(FilePath);
        a.SetInt("levelFinishMax", 3);
        a.SetInt("levelFinishMax", 4);
        File.WriteAllText(FilePath, content);

        var b = PreferenceStore.Open(FilePath);
        // The backup holds the generation before the last write.
        Assert.Equal(3, b.GetInt("levelFinishMax"));
        Assert.Contains(b.Notices, n => n.Contains("could not be read"));
        Assert.Single(Directory.GetFiles(dir, PreferenceStore.FileName + ".unreadable-*"));
    }

    [Fact]
    public void WithNoBackupAnUnreadableFileStartsFromDefaults()
    {
        File.WriteAllText(FilePath, "{ nope");
        var b = PreferenceStore.Open(FilePath);
        Assert.Equal(0, b.GetInt("levelFinishMax"));
        Assert.Contains(b.Notices, n => n.Contains("fresh"));
        b.SetInt("Coin", 10);
        Assert.Equal(10, PreferenceStore.Open(FilePath).GetInt("Coin"));
    }

    [Fact]
    public void AHandEditedValueOfTheWrongKindIsDroppedAndTheRestKept()
    {
        File.WriteAllText(FilePath, "{\"levelFinishMax\": 2.5, \"Coin\": 40, \"x\": [1]}");
        var b = PreferenceStore.Open(FilePath);
        Assert.Equal(40, b.GetInt("Coin"));
        Assert.Equal(0, b.GetInt("levelFinishMax"));
        Assert.Equal(2, b.Notices.Count);
    }

    [Fact]
    public void AReadOnlyFolderKeepsValuesForTheRunAndSaysSoOnce()
    {
        if (OperatingSystem.IsWindows() || Environment.UserName == "root")
        {
            // Root writes through permissions; a path under a file stands in for an unwritable folder.
            var blocker = Path.Combine(dir, "blocker");
            File.WriteAllText(blocker, "");
            var s = PreferenceStore.Open(Path.Combine(blocker, "sub", PreferenceStore.FileName));
            s.SetInt("Coin", 1);
            s.SetInt("Coin", 2);
            Assert.Equal(2, s.GetInt("Coin"));
            Assert.Single(s.Notices);
            return;
        }
        var ro = Directory.CreateDirectory(Path.Combine(dir, "ro"));
        File.SetUnixFileMode(ro.FullName, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        var store = PreferenceStore.Open(Path.Combine(ro.FullName, PreferenceStore.FileName));
        store.SetInt("Coin", 1);
        store.SetInt("Coin", 2);
        Assert.Equal(2, store.GetInt("Coin"));
        Assert.Single(store.Notices);
    }

    [Fact]
    public void DataFolderOverrideComesFirst()
    {
        Assert.Equal(Path.GetFullPath(dir), PreferenceStore.DefaultDirectory(dir));
    }
}
