using System.Globalization;
using System.Text.Json;

namespace Metroguard.Engine;

/// <summary>
/// A key-value store in one JSON file. Every write goes to a temp file that is flushed to disk and
/// then renamed over the old file, keeping the old one as a backup, so a crash at any point leaves
/// a readable record. An unreadable file is set aside with a warning and play goes on.
/// </summary>
public sealed class PrefsStore
{
    public const string FileName = "prefs.json";
    /// <summary>Largest prefs file read: far above any real record, small enough to load at once.</summary>
    public const long MaxFileBytes = 4 * SafeFile.MiB;
    private readonly Dictionary<string, string> values = new(StringComparer.Ordinal);
    private readonly string? dir;

    /// <summary>Test hook: runs after the temp file is written, before the rename.</summary>
    internal Action? BeforeRename;

    public PrefsStore(string? dataDir)
    {
        dir = dataDir;
        if (dir is not null) Load();
    }

    public string? FilePath => dir is null ? null : Path.Combine(dir, FileName);
    private string TempPath => FilePath + ".tmp";
    private string BackupPath => FilePath + ".bak";

    public bool HasKey(string key) => values.ContainsKey(key);

    public string GetString(string key, string defaultValue = "") => values.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetString(string key, string value)
    {
        values[key] = value ?? "";
        Save();
    }

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var v) && int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : defaultValue;

    public void SetInt(string key, int value) => SetString(key, value.ToString(CultureInfo.InvariantCulture));

    public float GetFloat(string key, float defaultValue = 0) =>
        values.TryGetValue(key, out var v) && float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : defaultValue;

    public void SetFloat(string key, float value) => SetString(key, value.ToString("R", CultureInfo.InvariantCulture));

    public void DeleteKey(string key)
    {
        if (values.Remove(key)) Save();
    }

    public void DeleteAll()
    {
        values.Clear();
        Save();
    }

    /// <summary>Writes are immediate; this exists for hosts that flush on quit.</summary>
    public void Flush() { }

    private void Save()
    {
        if (dir is null) return;
        try
        {
            Directory.CreateDirectory(dir);
            var json = JsonSerializer.SerializeToUtf8Bytes(values, PrefsJson.Default.DictionaryStringString);
            SafeFile.WriteAtomically(FilePath!, json, BackupPath, BeforeRename);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not save {FilePath}: {e.Message}");
        }
    }

    private void Load()
    {
        // A complete temp file is newer than the main one: the last write stopped before its rename.
        if (TryRead(TempPath, out var fromTemp, out var tempProblem))
        {
            Fill(fromTemp);
            try { SafeFile.Promote(TempPath, FilePath!, BackupPath); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"Could not promote {TempPath}: {e.Message}"); }
            return;
        }
        // A torn temp file is expected after a crash; anything else in its place is worth a word.
        if (tempProblem is { Unsafe: true }) Log.Warning($"{TempPath}: {tempProblem.Value.Message}; removed");
        if (File.Exists(TempPath)) TryDelete(TempPath);
        if (!File.Exists(FilePath!)) return;
        if (TryRead(FilePath!, out var main, out var problem))
        {
            Fill(main);
            return;
        }
        var why = problem?.Message ?? "no settings object";
        var aside = FilePath + ".unreadable";
        try
        {
            File.Move(FilePath!, aside, true);
            Log.Warning($"{FilePath} could not be read ({why}) and was set aside as {aside}; starting from the backup or fresh settings");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{FilePath} could not be read ({why}) or set aside: {e.Message}");
        }
        if (TryRead(BackupPath, out var bak, out var bakProblem)) Fill(bak);
        else if (bakProblem is { Unsafe: true }) Log.Warning($"{BackupPath}: {bakProblem.Value.Message}; not used");
    }

    private void Fill(Dictionary<string, string> d)
    {
        foreach (var (k, v) in d) values[k] = v;
    }

    /// <summary>Why a file was not read; <c>Unsafe</c> when it is not a regular file or is too large.</summary>
    private readonly record struct ReadProblem(string Message, bool Unsafe);

    private static bool TryRead(string path, out Dictionary<string, string> result, out ReadProblem? problem)
    {
        result = new();
        problem = null;
        if (!File.Exists(path)) return false;
        try
        {
            var bytes = SafeFile.ReadAllBytes(path, MaxFileBytes);
            if (!TryParse(bytes, out result, out var why))
            {
                if (why is not null) problem = new(why, false);
                return false;
            }
            return true;
        }
        catch (UnsafeFileException e)
        {
            problem = new(e.Message, true);
            return false;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            problem = new(e.Message, false);
            return false;
        }
    }

    /// <summary>
    /// The key-value object of a prefs file's text; false with the reason when it is not one
    /// (<paramref name="problem"/> stays null for a JSON null). A key set to null keeps a null value:
    /// the readers of each key decide what that means.
    /// </summary>
    public static bool TryParse(ReadOnlySpan<byte> json, out Dictionary<string, string> values, out string? problem)
    {
        values = new();
        problem = null;
        try
        {
            var d = JsonSerializer.Deserialize(json, PrefsJson.Default.DictionaryStringString);
            if (d is null) return false;
            values = d;
            return true;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException)
        {
            problem = e.Message;
            return false;
        }
    }

    private static void TryDelete(string p)
    {
        try { File.Delete(p); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}

[System.Text.Json.Serialization.JsonSerializable(typeof(Dictionary<string, string>))]
internal sealed partial class PrefsJson : System.Text.Json.Serialization.JsonSerializerContext;

/// <summary>The current runtime's prefs store.</summary>
public static class Prefs
{
    private static PrefsStore S => Runtime.Current.Prefs;
    public static bool HasKey(string key) => S.HasKey(key);
    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static float GetFloat(string key, float defaultValue = 0) => S.GetFloat(key, defaultValue);
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);
    public static void DeleteKey(string key) => S.DeleteKey(key);
}
