namespace Spirehold.Platform;

/// <summary>
/// The persistent store: integers and strings by key, kept in memory and written to one file the
/// moment anything changes. Each write goes to a temporary file in the same folder, is flushed to
/// disk and renamed over the real file, and the previous copy is kept as a backup; a checksum in
/// the file catches damage. A process killed at any moment leaves the file as it was before or
/// after the interrupted write. Nothing here throws: file trouble is logged and the store carries
/// on in memory.
/// </summary>
public sealed class FileKeyValueStore : IKeyValueStore
{
    /// <summary>The save file's name inside the data directory.</summary>
    public const string DefaultFileName = "store.dat";

    /// <summary>Files larger than this are not a save of ours.</summary>
    private const long MaxFileBytes = 16L * 1024 * 1024;

    private readonly Dictionary<string, StoredValue> values = new(StringComparer.Ordinal);
    // Room for a save with the cached duel table, so caching it does not grow the buffer in a frame.
    private byte[] buffer = new byte[16384];
    private long generation;
    private bool writeErrorLogged;
    private int batchDepth;
    private bool batchChanged;

    public FileKeyValueStore(string directory, string fileName = DefaultFileName)
    {
        Directory = Path.GetFullPath(directory);
        FilePath = Path.Combine(Directory, fileName);
        BackupPath = FilePath + ".bak";
        TempPath = FilePath + ".tmp";
        try
        {
            Open();
        }
        catch (Exception ex)
        {
            // Anything unforeseen: keep what was read, never write over files we could not understand.
            ReadOnly = true;
            Log.Error($"Save file {FilePath} could not be opened ({ex.Message}); progress is kept in memory only.");
        }
    }

    /// <summary>The folder that holds the save file.</summary>
    public string Directory { get; }

    public string FilePath { get; }

    /// <summary>The previous good copy, kept by every write.</summary>
    public string BackupPath { get; }

    public string TempPath { get; }

    /// <summary>True while changes reach the disk; false after a failed write until one succeeds again.</summary>
    public bool IsPersisting => !ReadOnly && !WriteFailing;

    /// <summary>Set when the existing file could not be read: it is left untouched and nothing is written.</summary>
    public bool ReadOnly { get; private set; }

    private bool WriteFailing { get; set; }

    public bool HasKey(string key) => key != null && values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        key != null && values.TryGetValue(key, out var v) && !v.IsString ? v.Number : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        key != null && values.TryGetValue(key, out var v) && v.IsString ? v.Text! : defaultValue;

    public void SetInt(string key, int value)
    {
        if (!CheckKey(key))
            return;
        if (values.TryGetValue(key, out var old) && !old.IsString && old.Number == value)
            return;
        values[key] = new StoredValue(null, value);
        Save();
    }

    public void SetString(string key, string value)
    {
        if (!CheckKey(key))
            return;
        value ??= "";
        if (values.TryGetValue(key, out var old) && old.IsString && string.Equals(old.Text, value, StringComparison.Ordinal))
            return;
        values[key] = new StoredValue(value, 0);
        Save();
    }

    public void DeleteKey(string key)
    {
        if (key != null && values.Remove(key))
            Save();
    }

    private static bool CheckKey(string key)
    {
        if (key != null)
            return true;
        Log.Error("The store was asked to write a value without a key; ignored.");
        return false;
    }

    private void Open()
    {
        if (!System.IO.Directory.Exists(Directory))
        {
            try
            {
                System.IO.Directory.CreateDirectory(Directory);
                Log.Info($"No save file yet at {FilePath}; starting fresh.");
            }
            catch (Exception ex)
            {
                ReportWriteFailure(ex);
            }

            return;
        }

        TryDelete(TempPath);
        var main = ReadCandidate(FilePath);
        if (main.Status == CandidateStatus.Good)
        {
            Adopt(main);
            return;
        }

        if (main.Status == CandidateStatus.Unreadable)
        {
            ReadOnly = true;
            Log.Error($"Save file {FilePath} cannot be read ({main.Problem}); it is left untouched and progress is kept in memory only.");
            return;
        }

        var backup = ReadCandidate(BackupPath);
        if (main.Status == CandidateStatus.Missing && backup.Status == CandidateStatus.Missing)
        {
            Log.Info($"No save file yet at {FilePath}; starting fresh.");
            return;
        }

        var mainState = main.Status == CandidateStatus.Missing ? "is missing" : $"is damaged: {main.Problem}";
        if (backup.Status == CandidateStatus.Good)
        {
            Log.Warning($"Save file {FilePath} {mainState}; using the backup {BackupPath}.");
            SetAside(FilePath, main);
            Adopt(backup);

            // Put a good main file back without touching the backup, so the next write still has it.
            WriteFile(rotateBackup: false);
            return;
        }

        if (backup.Status == CandidateStatus.Unreadable)
        {
            ReadOnly = true;
            Log.Error($"Save file {FilePath} {mainState}, and the backup {BackupPath} cannot be read ({backup.Problem}); both are left untouched and progress is kept in memory only.");
            return;
        }

        var backupState = backup.Status == CandidateStatus.Missing ? "there is no backup" : $"the backup {BackupPath} is damaged too: {backup.Problem}";
        Log.Warning($"Save file {FilePath} {mainState}, and {backupState}; starting with empty progress (damaged copies kept beside it).");
        SetAside(FilePath, main);
        SetAside(BackupPath, backup);
    }

    private void Adopt(Candidate candidate)
    {
        values.Clear();
        foreach (var (k, v) in candidate.Values!)
            values[k] = v;
        generation = candidate.Generation;
    }

    /// <summary>Most damaged copies of one file kept aside; past this the newest slot is reused.</summary>
    private const int DamagedCopies = 9;

    /// <summary>
    /// Keeps a damaged file under a ".damaged" name, so no later write destroys it. A name already
    /// taken by an earlier damage is kept too (the older copy may hold more progress): the file goes
    /// to ".damaged.2", ".damaged.3" and so on.
    /// </summary>
    private static void SetAside(string path, Candidate candidate)
    {
        if (candidate.Status != CandidateStatus.Damaged)
            return;
        try
        {
            var target = path + ".damaged";
            for (var n = 2; n <= DamagedCopies && File.Exists(target); n++)
                target = path + ".damaged." + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            File.Move(path, target, overwrite: true);
            Log.Info($"The damaged file is kept as {target}.");
        }
        catch (Exception ex)
        {
            Log.Warning($"Could not keep the damaged file {path} aside: {ex.Message}");
        }
    }

    private static Candidate ReadCandidate(string path)
    {
        byte[] data;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
                return new Candidate(CandidateStatus.Missing, "", null, 0);
            if (info.Length > MaxFileBytes)
                return new Candidate(CandidateStatus.Damaged, $"the file is {info.Length} bytes, far larger than a save", null, 0);
            data = File.ReadAllBytes(path);
        }
        catch (FileNotFoundException)
        {
            return new Candidate(CandidateStatus.Missing, "", null, 0);
        }
        catch (Exception ex)
        {
            return new Candidate(CandidateStatus.Unreadable, ex.Message, null, 0);
        }

        var parsed = new Dictionary<string, StoredValue>(StringComparer.Ordinal);
        return StoreFormat.TryRead(data, parsed, out var gen, out var problem)
            ? new Candidate(CandidateStatus.Good, "", parsed, gen)
            : new Candidate(CandidateStatus.Damaged, problem, null, 0);
    }

    public void BeginBatch() => batchDepth++;

    public void EndBatch()
    {
        if (batchDepth == 0)
        {
            Log.Error("The store was asked to end a batch that was never begun; ignored.");
            return;
        }

        if (--batchDepth > 0 || !batchChanged)
            return;
        batchChanged = false;
        Save();
    }

    private void Save()
    {
        if (ReadOnly)
            return;
        if (batchDepth > 0)
        {
            batchChanged = true;
            return;
        }

        WriteFile(rotateBackup: true);
    }

    private void WriteFile(bool rotateBackup)
    {
        generation++;
        var length = StoreFormat.Write(values, generation, ref buffer);
        try
        {
            if (WriteFailing)
                System.IO.Directory.CreateDirectory(Directory);
            using (var stream = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1))
            {
                stream.Write(buffer, 0, length);
                stream.Flush(flushToDisk: true);
            }

            // Replace keeps the old file as the backup (a hard link on Unix) and swaps in the new one
            // in a single rename, so the real file is never absent or half-written.
            if (rotateBackup && File.Exists(FilePath))
                File.Replace(TempPath, FilePath, BackupPath, ignoreMetadataErrors: true);
            else
                File.Move(TempPath, FilePath, overwrite: true);

            if (WriteFailing)
            {
                WriteFailing = false;
                writeErrorLogged = false;
                Log.Info($"Save file {FilePath} is being written again.");
            }
        }
        catch (Exception ex)
        {
            ReportWriteFailure(ex);
            TryDelete(TempPath);
        }
    }

    private void ReportWriteFailure(Exception ex)
    {
        WriteFailing = true;
        if (writeErrorLogged)
            return;
        writeErrorLogged = true;
        Log.Error($"Cannot write the save file {FilePath} ({ex.Message}); progress is kept in memory and saving will be retried.");
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception)
        {
            // A leftover temporary file is harmless; the next write truncates it.
        }
    }

    private enum CandidateStatus
    {
        Missing,
        Good,
        Damaged,
        Unreadable,
    }

    private readonly record struct Candidate(CandidateStatus Status, string Problem, Dictionary<string, StoredValue>? Values, long Generation);
}
