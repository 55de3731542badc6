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
            using (var fs = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(json);
                fs.Flush(true);
            }
            BeforeRename?.Invoke();
            if (File.Exists(FilePath!)) File.Replace(TempPath, FilePath!, BackupPath, true);
            else File.Move(TempPath, FilePath!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not save {FilePath}: {e.Message}");
        }
    }

    private void Load()
    {
        // A complete temp file is newer than the main one: the last write stopped before its rename.
        if (TryRead(TempPath, out var fromTemp, quiet: true))
        {
            Fill(fromTemp);
            try
            {
                if (File.Exists(FilePath!)) File.Replace(TempPath, FilePath!, BackupPath, true);
                else File.Move(TempPath, FilePath!);
            }
            catch (IOException e) { Log.Warning($"Could not promote {TempPath}: {e.Message}"); }
            return;
        }
        if (File.Exists(TempPath)) TryDelete(TempPath);
        if (!File.Exists(FilePath!)) return;
        if (TryRead(FilePath!, out var main, quiet: false))
        {
            Fill(main);
            return;
        }
        var aside = FilePath + ".unreadable";
        try
        {
            File.Move(FilePath!, aside, true);
            Log.Warning($"{FilePath} could not be read and was set aside as {aside}; starting from the backup or fresh settings");
        }
        catch (IOException e) { Log.Warning($"{FilePath} could not be read or set aside: {e.Message}"); }
        if (TryRead(BackupPath, out var bak, quiet: true)) Fill(bak);
    }

    private void Fill(Dictionary<string, string> d)
    {
        foreach (var (k, v) in d) values[k] = v;
    }

    private static bool TryRead(string path, out Dictionary<string, string> result, bool quiet)
    {
        result = new();
        if (!File.Exists(path)) return false;
        try
        {
            var bytes = File.ReadAllBytes(path);
            var d = JsonSerializer.Deserialize(bytes, PrefsJson.Default.DictionaryStringString);
            if (d is null) return false;
            result = d;
            return true;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            if (!quiet) Log.Warning($"{path}: {e.Message}");
            return false;
        }
    }

    private static void TryDelete(string p)
    {
        try { File.Delete(p); }
        catch (IOException) { }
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
