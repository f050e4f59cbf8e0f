using System.Text;

namespace Stickmen.Platform;

/// <summary>
/// Settings in one JSON file. Every change rewrites the file through a temporary file that is
/// flushed to disk and renamed over the old one, so a crash leaves either the old or the new file.
/// Nothing the player had is ever thrown away: a file that cannot be used is moved or copied aside
/// (never over an earlier aside file), one bad entry costs that entry only, and a file that can be
/// neither read nor moved is left alone and not written over.
/// Two games on one folder merge per key: each change re-reads the file under a folder lock and
/// writes back only its own key, and each read first picks up what the other game wrote.
/// </summary>
public sealed class JsonFileSettingsStore : ISettingsStore
{
    public const string FileName = "settings.json";
    /// <summary>A settings file is a few kilobytes; anything far larger is not ours.</summary>
    public const int MaxFileBytes = 256 * 1024;
    static readonly TimeSpan LockPatience = TimeSpan.FromSeconds(2);

    readonly SettingsValues _v = new();
    readonly SettingsFileSystem _fs;
    readonly string _directory, _path;
    // The file as it stood when _v last matched it.
    FileProbeResult _seen = FileProbeResult.Missing;
    // The bytes of a file with refused entries, to be kept aside before anything is written over them.
    byte[]? _original;
    // Why saving is off for this run (a file that could be neither read nor moved aside).
    string? _blocked;
    bool _saveFailedLogged;

    public string FilePath => _path;
    /// <summary>True once saving has stopped to protect a file this run could not read.</summary>
    public bool SavingBlocked => _blocked != null;

    public JsonFileSettingsStore(string directory) : this(directory, SettingsFileSystem.Real) { }

    public JsonFileSettingsStore(string directory, SettingsFileSystem fileSystem)
    {
        _fs = fileSystem;
        _directory = directory;
        _path = Path.Combine(directory, FileName);
        try { Directory.CreateDirectory(directory); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Settings folder {directory} cannot be created: {e.Message}; settings will not be saved");
        }
        using (_fs.LockFolder(_directory, LockPatience)) Sync(first: true);
    }

    /// <summary>Reads {"ints":{...},"floats":{...},"strings":{...}}; true only when every entry was good.</summary>
    public static bool TryParse(string text, SettingsValues into, out string problem)
    {
        var report = SettingsFileFormat.Read(Encoding.UTF8.GetBytes(text));
        foreach (var p in report.Values.Ints) into.Ints[p.Key] = p.Value;
        foreach (var p in report.Values.Floats) into.Floats[p.Key] = p.Value;
        foreach (var p in report.Values.Strings) into.Strings[p.Key] = p.Value;
        problem = report.Unusable ?? string.Join("; ", report.Problems);
        return report.Clean;
    }

    public static string Serialize(SettingsValues v) => SettingsFileFormat.Serialize(v);

    string Target()
    {
        try { return _fs.LinkTarget(_path) ?? _path; }
        // A link loop: the link itself is replaced on the next write.
        catch (IOException) { return _path; }
    }

    /// <summary>Brings the values up to the file when the file changed (another game wrote it).</summary>
    void Refresh()
    {
        if (_fs.Probe(_path) == _seen) return;
        using (_fs.LockFolder(_directory, LockPatience)) Sync(first: false);
    }

    void Sync(bool first)
    {
        string target = Target();
        var probe = _fs.Probe(target);
        if (!first && probe == _seen) return;
        _seen = probe;
        // No file (or a link to nothing yet): the values stand, the next write makes the file.
        if (probe.Kind == FileKind.Missing) return;
        if (probe.Kind != FileKind.Regular)
        {
            MoveAside("unreadable", $"is {probe.KindText}, not a regular file", first);
            return;
        }
        if (!_fs.TryRead(target, MaxFileBytes, out var bytes, out var readProblem))
        {
            MoveAside("unreadable", $"cannot be read ({readProblem})", first);
            return;
        }
        var report = SettingsFileFormat.Read(bytes);
        if (report.Unusable != null)
        {
            MoveAside("corrupt", $"is unreadable ({report.Unusable})", first);
            return;
        }
        _v.Clear();
        foreach (var p in report.Values.Ints) _v.Ints[p.Key] = p.Value;
        foreach (var p in report.Values.Floats) _v.Floats[p.Key] = p.Value;
        foreach (var p in report.Values.Strings) _v.Strings[p.Key] = p.Value;
        foreach (var note in report.Notes) Debug.LogWarning($"Settings file {_path}: {note}");
        if (report.Clean) return;
        foreach (var problem in report.Problems) Debug.LogError($"Settings file {_path}: {problem}");
        _original = bytes;
        // Rewrite at once with the good values, once the file as it was is safe in its copy.
        Save();
    }

    /// <summary>Takes the file out of the way by renaming it, which neither reads nor changes it.</summary>
    void MoveAside(string kind, string reason, bool first)
    {
        string then = first ? "starting with defaults" : "keeping this run's values";
        if (PutAside(kind, aside => _fs.MoveNoReplace(_path, aside), out var error) is { } moved)
        {
            _seen = FileProbeResult.Missing;
            Debug.LogError($"Settings file {_path} {reason}; moved aside to {moved}, {then}");
            return;
        }
        _blocked = $"{_path} {reason} and could not be moved aside";
        Debug.LogError($"Settings file {_path} {reason} and cannot be moved aside ({error}); it is left as it is and this run will not save settings");
    }

    /// <summary>
    /// Puts something under the first free aside name (the file's name, the kind and the second,
    /// then "-2", "-3"...). The step itself never replaces a file, so an earlier aside file is
    /// never lost, even to another game racing for the same name. Null when it could not be done.
    /// </summary>
    string? PutAside(string kind, Action<string> put, out string error)
    {
        error = "no free name";
        for (int n = 1; n <= 50; n++)
        {
            string aside = $"{_path}.{kind}-{SettingsFileFormat.Stamp(DateTime.Now)}{(n > 1 ? "-" + n : "")}";
            if (_fs.Probe(aside).Kind != FileKind.Missing) continue;
            try
            {
                put(aside);
                return aside;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error = e.Message;
                // Taken meanwhile: the next name; any other failure is final.
                if (_fs.Probe(aside).Kind == FileKind.Missing) return null;
            }
        }
        return null;
    }

    /// <summary>Copies a file with refused entries aside: written whole under a name of its own first, then renamed into place.</summary>
    bool KeepOriginal()
    {
        if (_original is not { } original) return true;
        string part = _path + ".corrupt.part";
        string? kept = null, error;
        try
        {
            _fs.Write(part, original, createNew: false);
            kept = PutAside("corrupt", aside => _fs.MoveNoReplace(part, aside), out error);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { error = e.Message; }
        if (kept != null)
        {
            _original = null;
            Debug.LogError($"Settings file {_path}: the file as it was is kept as {kept}");
            return true;
        }
        TryDelete(part);
        if (!_saveFailedLogged)
            Debug.LogError($"Settings file {_path}: no copy of the file as it was can be kept ({error}); settings are not saved until one can");
        _saveFailedLogged = true;
        return false;
    }

    void TryDelete(string path)
    {
        try { _fs.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    void Save()
    {
        if (_blocked != null)
        {
            if (!_saveFailedLogged) Debug.LogError($"Settings are not saved: {_blocked}");
            _saveFailedLogged = true;
            return;
        }
        if (!KeepOriginal()) return;
        string target = Target();
        string temp = target + ".tmp";
        try
        {
            _fs.Write(temp, Encoding.UTF8.GetBytes(Serialize(_v)), createNew: false);
            _fs.Replace(temp, target);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            // One line per failure streak: a full disk must not flood the log every frame.
            if (!_saveFailedLogged) Debug.LogError($"Settings file {_path} cannot be written: {e.Message}; the old file is kept and the game goes on without saving");
            _saveFailedLogged = true;
            return;
        }
        _seen = _fs.Probe(target);
        if (_saveFailedLogged) Debug.Log($"Settings file {_path} written again");
        _saveFailedLogged = false;
    }

    void Change(Func<bool> apply)
    {
        using (_fs.LockFolder(_directory, LockPatience))
        {
            Sync(first: false);
            if (apply()) Save();
        }
    }

    public int GetInt(string key, int d) { Refresh(); return _v.GetInt(key, d); }
    public float GetFloat(string key, float d) { Refresh(); return _v.GetFloat(key, d); }
    public string GetString(string key, string d) { Refresh(); return _v.GetString(key, d); }
    public void SetInt(string key, int value) => Change(() => _v.SetInt(key, value));
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            Debug.LogError($"Settings value {key} = {value} is not a finite number; keeping {GetFloat(key, 0f)}");
            return;
        }
        Change(() => _v.SetFloat(key, value));
    }
    public void SetString(string key, string value) => Change(() => _v.SetString(key, value ?? ""));
    public void DeleteKey(string key) => Change(() => _v.Remove(key));
    public void DeleteAll() => Change(_v.Clear);
}
