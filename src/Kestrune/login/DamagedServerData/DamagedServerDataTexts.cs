/*
 * Chooses the words of the damaged-database screen from its notice. Each text is looked up by key
 * with a Japanese and an English built-in copy, and is looked up again at each read, so texts
 * loaded later are picked up. Body and TitleFor first ask whether the notice carries a
 * StartProblem; if so, the talk is of the failed start and not of damage.
 */
using System.Globalization;

namespace Kestrune.Login;

/// <summary>The screen's texts: from the texts files when they are loaded, else their built-in copies (the
/// screen shows before any server could hand out texts).</summary>
public static class DamagedServerDataTexts
{
    public const string TitleKey = "server_data_damaged_title";
    public const string BodyKey = "server_data_damaged_body";
    public const string BackupKey = "server_data_damaged_backup";
    public const string NoBackupKey = "server_data_damaged_no_backup";
    public const string RestoreFailedKey = "server_data_damaged_restore_failed";
    public const string RestoreKey = "server_data_damaged_restore";
    public const string QuitKey = "api_error_close_app";

    /// <summary>
    /// These four keys serve only a notice with a StartProblem.
    /// </summary>
    public const string StartFailedTitleKey = "server_start_failed_title";
    public const string LockedKey = "server_start_locked";
    public const string NotWritableKey = "server_start_not_writable";
    public const string OtherKey = "server_start_other";

    public static string Title => Texts.Get(TitleKey, "ゲームのデータが壊れています", "The Game's Data Is Damaged");

    /// <summary>
    /// A missing notice counts as damage, as it does in Body.
    /// </summary>
    public static string TitleFor(DamagedServerDataNotice? notice) =>
        notice?.StartProblem is null ? Title : Texts.Get(StartFailedTitleKey, "ゲームサーバーを起動できません", "The Game Server Cannot Start");

    /// <summary>What keeps the server from starting and where, in the player's language.</summary>
    public static string StartProblem(ServerStartProblem problem) => problem.Kind switch
    {
        ServerStartProblemKind.DatabaseInUse => Localization.SafeFormat(Texts.Get(LockedKey,
            "ゲームサーバーのデータベースが別のプログラムに使われています。\n{0}\nそのプログラムを閉じてから、もう一度起動してください。",
            "The game server's database is in use by another program:\n{0}\nClose that program, then start the game again."), problem.Where),
        ServerStartProblemKind.FolderNotWritable => Localization.SafeFormat(Texts.Get(NotWritableKey,
            "ゲームサーバーのフォルダーに書き込めません。\n{0}\n書き込めるフォルダーを --server-data-dir で指定してください。",
            "The game server's folder cannot be written:\n{0}\nChoose a folder you can write with --server-data-dir."), problem.Where),
        _ => Localization.SafeFormat(Texts.Get(OtherKey, "ゲームサーバーを起動できませんでした。\n{0}", "The game server could not start:\n{0}"),
            problem.Where + (problem.Detail.Length > 0 ? "\n" + problem.Detail : "")),
    };

    public static string Restore => Texts.Get(RestoreKey, "バックアップから復元", "Restore Backup");

    public static string Quit => Texts.Get(QuitKey, "終了", "Close App");

    /// <summary>
    /// A start problem replaces the whole text, so neither the backup lines nor restoreFailed
    /// matter then. Otherwise the parts are damage, backup and, after a failed try, the failure,
    /// with an empty line between them.
    /// </summary>
    public static string Body(DamagedServerDataNotice? notice, bool restoreFailed)
    {
        if (notice?.StartProblem is { } problem) return StartProblem(problem);
        var body = Localization.SafeFormat(
            Texts.Get(BodyKey,
                "このパソコンのゲームサーバーのデータベースを読み込めません。\n{0}",
                "The game server's database on this computer cannot be read:\n{0}"),
            notice?.DatabaseFile ?? "");
        // The wording depends on BackupTakenAt alone, while the Restore button depends on
        // RestoreBackupAndStart, so a notice should set both or neither. The time is shown in the
        // computer's zone: 18:30 UTC reads 03:30 the next day at UTC+9. The invariant culture
        // keeps the slashes and the calendar the same everywhere.
        var backup = notice?.BackupTakenAt is { } at
            ? Localization.SafeFormat(Texts.Get(BackupKey,
                "{0} のバックアップから復元できます。壊れたファイルは消さずに残します。",
                "It can be restored from the backup of {0}. The damaged file is kept, not deleted."),
                at.ToLocalTime().ToString("yyyy/MM/dd HH:mm", CultureInfo.InvariantCulture))
            : Texts.Get(NoBackupKey,
                "バックアップが見つかりません。ファイルはそのまま残しています。",
                "No backup was found. The file is left as it is.");
        // RestoreAsync clears the flag when a new try begins, so this line goes away until that
        // try fails too.
        var failed = restoreFailed
            ? "\n\n" + Texts.Get(RestoreFailedKey, "復元できませんでした。", "The backup could not be restored.")
            : "";
        return body + "\n\n" + backup + failed;
    }
}
