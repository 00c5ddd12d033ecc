namespace Pebblegrove.Engine;

/// <summary>
/// What the player is told about their progress, as the key of its text in the game's word lists
/// and, for a notice that gives one, the key of its reason (one of <see cref="FileFaults.Reasons"/>).
/// The game writes it in the player's language; the console gets its own message, in full, in
/// English.
/// </summary>
public sealed record PlayerNotice(string Key, string? Reason = null)
{
    /// <summary>"Progress is not being saved: {reason}."</summary>
    public const string NotSaving = "Notice.NotSavingBecause";

    /// <summary>A second copy of the game, on a folder another copy holds.</summary>
    public const string AlreadyRunning = "Notice.AlreadyRunning";

    public const string SavingAgain = "Notice.SavingAgain";

    /// <summary>The progress file could not be read; the backup was taken.</summary>
    public const string RestoredUnreadable = "Notice.RestoredUnreadable";

    /// <summary>The progress file was not there; the backup was taken.</summary>
    public const string RestoredMissing = "Notice.RestoredMissing";

    public const string AfreshBothUnreadable = "Notice.AfreshBothUnreadable";
    public const string AfreshNoBackup = "Notice.AfreshNoBackup";
    public const string AfreshBackupUnreadable = "Notice.AfreshBackupUnreadable";

    /// <summary>"The backup of your progress could not be updated: {reason}."</summary>
    public const string BackupNotUpdated = "Notice.BackupNotUpdated";

    /// <summary>Every notice's key, with whether it carries a reason.</summary>
    public static readonly IReadOnlyList<(string Key, bool WithReason)> All =
    [
        (NotSaving, true),
        (AlreadyRunning, false),
        (SavingAgain, false),
        (RestoredUnreadable, false),
        (RestoredMissing, false),
        (AfreshBothUnreadable, false),
        (AfreshNoBackup, false),
        (AfreshBackupUnreadable, false),
        (BackupNotUpdated, true),
    ];
}
