using MofuruReversi.Platform;

namespace MofuruReversi.Framework.Save;

/// <summary>
/// Opens the save file and the preferences file at start-up and checks them before any screen
/// reads them: the folder is a folder and can be written, each file is this game's, of this
/// layout, writable, and every known value has its type. A failure says which file and what
/// to do, and leaves the files as they were.
/// </summary>
public static class SaveFilesStartup
{
    /// <summary>The keys of the save file with a fixed type, as the game reads them.</summary>
    private static readonly (string Key, Type Type)[] TypedKeys =
    [
        (SaveDataManager.RecordType_SaveDataVersion, typeof(int)),
        (SaveDataManager.RecordType_Life, typeof(int)),
        (SaveDataManager.RecordType_LifeLastRecoverTime, typeof(string)),
        (SaveDataManager.RecordType_WatchPointAddedVideoTimes, typeof(int)),
        (SaveDataManager.RecordType_DailyBonusResettedDateTime, typeof(int)),
        (SaveDataManager.RecordType_OnlineBattleNum, typeof(int)),
        (SaveDataManager.RecordType_OnlineWinCount, typeof(int)),
        (SaveDataManager.RecordType_OnlineLoseCount, typeof(int)),
        (SaveDataManager.RecordType_OnlineDrawCount, typeof(int)),
        (SaveDataManager.RecordType_OnlineRating, typeof(float)),
        (SaveDataManager.RecordType_OfflineBattleNum, typeof(int)),
        (SaveDataManager.RecordType_OfflineWinCount, typeof(int)),
        (SaveDataManager.RecordType_OfflineLoseCount, typeof(int)),
        (SaveDataManager.RecordType_OfflineDrawCount, typeof(int)),
    ];

    /// <summary>Both stores of <paramref name="folder"/>, or a <see cref="StartupFailureException"/>.</summary>
    public static (SqliteSaveStore Save, SqliteSaveStore Preferences) Open(string folder)
    {
        bool folderExisted = Directory.Exists(folder);
        var existed = Files(folder);
        try
        {
            return OpenBoth(folder);
        }
        catch (StartupFailureException)
        {
            // A failed start leaves no trace: what it made is taken away again, nothing else.
            foreach (var made in Files(folder).Except(existed)) TryDelete(() => File.Delete(made));
            if (!folderExisted) TryDelete(() => Directory.Delete(folder));
            throw;
        }
    }

    private static string[] Files(string folder)
    {
        try
        {
            return Directory.Exists(folder) ? Directory.GetFiles(folder) : [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }

    private static void TryDelete(Action delete)
    {
        try
        {
            delete();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left as it is; it holds nothing of the player's.
        }
    }

    private static (SqliteSaveStore Save, SqliteSaveStore Preferences) OpenBoth(string folder)
    {
        if (File.Exists(folder))
            throw new StartupFailureException(
                $"The data folder {folder} is a file; move it away, or choose another folder with --data-dir.",
                $"データフォルダ {folder} はファイルです。移動するか、--data-dir で別のフォルダを指定してください。");
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw FolderUnwritable(folder, e);
        }

        var save = OpenOne(SaveDataLocation.SaveFilePath(folder), checkTypes: true);
        try
        {
            return (save, OpenOne(SaveDataLocation.PreferencesFilePath(folder), checkTypes: false));
        }
        catch
        {
            save.Dispose();
            throw;
        }
    }

    private static SqliteSaveStore OpenOne(string path, bool checkTypes)
    {
        SqliteSaveStore? store = null;
        try
        {
            if (Directory.Exists(path))
                throw new StartupFailureException(
                    $"The save file {path} is a folder; move it away, or choose another folder with --data-dir.",
                    $"セーブファイル {path} がフォルダになっています。移動するか、--data-dir で別のフォルダを指定してください。");
            // Asked before the storage library opens it: a file it may only read it opens
            // anyway, and leaves journal files beside it that it cannot clean up.
            if (File.Exists(path)) File.OpenHandle(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite).Dispose();
            store = SqliteSaveStore.Open(path);
            if (checkTypes) CheckTypes(store);
            store.CheckWritable();
            return store;
        }
        catch (SaveStoreException e)
        {
            store?.Dispose();
            throw Explain(path, e.Fault, e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            store?.Dispose();
            throw Explain(path, SaveStoreFault.ReadOnly, e);
        }
    }

    private static void CheckTypes(ISaveStore store)
    {
        foreach (var (key, type) in TypedKeys)
        {
            if (type == typeof(int)) store.TryGetInt(key, out _);
            else if (type == typeof(float)) store.TryGetFloat(key, out _);
            else store.TryGetString(key, out _);
        }
    }

    private static StartupFailureException Explain(string path, SaveStoreFault fault, Exception cause)
    {
        var folder = Path.GetDirectoryName(path)!;
        // A full disk shows itself as an I/O error, or as a file that cannot be made; a folder no
        // file can be made in (a read-only mount, /proc) has no free space either, and is said as such.
        var room = Probe(folder);
        if (fault is SaveStoreFault.DiskFull or SaveStoreFault.Other or SaveStoreFault.ReadOnly && room == Room.Full)
            fault = SaveStoreFault.DiskFull;
        else if (fault is SaveStoreFault.DiskFull or SaveStoreFault.Other && room == Room.Unwritable)
            fault = SaveStoreFault.ReadOnly;
        switch (fault)
        {
            case SaveStoreFault.NotADatabase:
            case SaveStoreFault.BadValue:
                return new StartupFailureException(
                    $"The save file {path} is damaged; it was left as it is; move it away to start afresh.",
                    $"セーブファイル {path} が壊れています。ファイルはそのままです。別の場所へ移すと最初から始められます。", cause);
            case SaveStoreFault.Foreign:
                return new StartupFailureException(
                    $"The file {path} belongs to another program; it was left as it is; move it away, or choose another folder with --data-dir.",
                    $"{path} は別のプログラムのファイルです。ファイルはそのままです。移動するか、--data-dir で別のフォルダを指定してください。", cause);
            case SaveStoreFault.OtherLayout:
                return new StartupFailureException(
                    $"The save file {path} was written by another version of the game; it was left as it is; update the game, or move the file away to start afresh.",
                    $"セーブファイル {path} は別のバージョンのゲームで作られました。ファイルはそのままです。ゲームを更新するか、ファイルを移して最初から始めてください。", cause);
            case SaveStoreFault.DiskFull:
                return new StartupFailureException(
                    $"There is no room on the disk for the save file {path}; free some space and start again.",
                    $"ディスクに空きがないため、セーブファイル {path} を書き込めません。空きを作ってからもう一度起動してください。", cause);
            case SaveStoreFault.ReadOnly when room == Room.Unwritable:
                return FolderUnwritable(folder, cause);
            case SaveStoreFault.ReadOnly:
                return new StartupFailureException(
                    $"The save file {path} is read-only; make it writable, or choose another folder with --data-dir.",
                    $"セーブファイル {path} は読み取り専用です。書き込めるようにするか、--data-dir で別のフォルダを指定してください。", cause);
            default:
                return new StartupFailureException(
                    $"The save file {path} cannot be opened ({cause.Message}); it was left as it is; see the log for details.",
                    $"セーブファイル {path} を開けません。ファイルはそのままです。詳しくはログをご覧ください。", cause);
        }
    }

    private static StartupFailureException FolderUnwritable(string folder, Exception cause) => new(
        $"The data folder {folder} cannot be written; make it writable, or choose another folder with --data-dir.",
        $"データフォルダ {folder} に書き込めません。書き込めるようにするか、--data-dir で別のフォルダを指定してください。", cause);

    private enum Room { Writable, Full, Unwritable }

    /// <summary>
    /// Whether a byte can be written to a new file in <paramref name="folder"/> (the probe removes
    /// itself): no, for want of room (ENOSPC, or next to no free space), or no, for want of permission.
    /// </summary>
    private static Room Probe(string folder)
    {
        const int NoSpace = 28; // ENOSPC
        try
        {
            using var probe = new FileStream(Path.Combine(folder, $".write-check-{Environment.ProcessId}"), FileMode.CreateNew,
                FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
            probe.WriteByte(0);
            probe.Flush(flushToDisk: true);
            return DiskIsFull(folder) ? Room.Full : Room.Writable;
        }
        catch (IOException e) when (e.HResult == NoSpace || DiskIsFull(folder) && e is not DirectoryNotFoundException)
        {
            return Room.Full;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Room.Unwritable;
        }
    }

    private static bool DiskIsFull(string folder)
    {
        try
        {
            var drive = new DriveInfo(folder);
            // Pseudo file systems (proc, sysfs) report no space at all: not a full disk.
            return drive.TotalSize > 0 && drive.AvailableFreeSpace < 64 * 1024;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return false;
        }
    }
}
