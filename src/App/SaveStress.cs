using Metroguard.Engine;

namespace Metroguard.App;

/// <summary>
/// A hidden mode for the kill test: saves the record, the settings and the controls over and over,
/// with the game's own writers, until it is killed. Round r writes, in this order, the save record
/// with r coins, the settings of round r and the controls of round r, so whatever a kill leaves
/// can be checked against <see cref="Record"/>, <see cref="Settings"/> and <see cref="Controls"/>.
/// A restart reads the last good record and does its round again before going on.
/// <code>metroguard --save-stress DIR [ROUNDS]</code>
/// It prints "ready" once the first whole round is on disk.
/// </summary>
internal static class SaveStress
{
    public const string Flag = "--save-stress";
    /// <summary>A constant key that makes the record long enough for a kill to land inside its write.</summary>
    public const string PaddingKey = "stressPadding";
    public static readonly string Padding = MakePadding(16 * 1024);

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        if (args.Length is < 1 or > 2 || (args.Length == 2 && !int.TryParse(args[1], out _)))
        {
            stderr.WriteLine($"metroguard: usage: {Flag} DIR [ROUNDS]");
            return Program.UsageError;
        }
        var dir = args[0];
        var rounds = args.Length == 2 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : int.MaxValue;
        var prefs = new PrefsStore(dir);
        var round = 0;
        if (prefs.HasKey(SaveRecord.Key))
        {
            if (!SaveRecord.TryParse(prefs.GetString(SaveRecord.Key), out var last, out var error))
            {
                stderr.WriteLine($"metroguard: {prefs.FilePath}: the save record is unreadable ({error})");
                return Program.RunError;
            }
            round = last.playerCoin;
        }
        if (prefs.GetString(PaddingKey) != Padding) prefs.SetString(PaddingKey, Padding);
        Round(prefs, dir, round);
        stdout.WriteLine("ready");
        stdout.Flush();
        for (var i = 1; i <= rounds; i++) Round(prefs, dir, ++round);
        return 0;
    }

    private static void Round(PrefsStore prefs, string dir, int r)
    {
        prefs.SetString(SaveRecord.Key, Record(r));
        prefs.SetString(GameSettings.Key, Settings(r));
        ControlBindingsStore.Save(dir, Controls(r));
    }

    /// <summary>The save record of round <paramref name="r"/>.</summary>
    public static string Record(int r)
    {
        var rec = new SaveRecord { playerCoin = r, signTime = "2026:12:24", signDay = r % 7, lvMax = r % 30 };
        for (var i = 0; i < rec.skinOwned.Length; i++) rec.skinOwned[i] = ((r >> i) & 1) != 0;
        for (var i = 0; i < rec.skillLocked.Length; i++) rec.skillLocked[i] = ((r >> (i + 1)) & 1) != 0;
        return rec.ToString();
    }

    /// <summary>The settings record of round <paramref name="r"/>.</summary>
    public static string Settings(int r) => new GameSettings
    {
        fieldOfView = 50 + r % 41,
        masterVolume = r % 11 / 10f,
        frameCap = GameSettings.FrameCaps[r % GameSettings.FrameCaps.Length],
        invertY = r % 2 == 1,
    }.ToJson();

    /// <summary>The controls of round <paramref name="r"/>.</summary>
    public static ControlBindings Controls(int r)
    {
        var b = ControlBindingsStore.Defaults();
        ControlBindingsStore.Set(b, "MoveUp", Key.A + r % 26);
        ControlBindingsStore.Set(b, "Jump", Key.Alpha0 + r % 10);
        b.StickDeadZone = r % 90 / 100f;
        return b;
    }

    private static string MakePadding(int length)
    {
        var chars = new char[length];
        for (var i = 0; i < length; i++) chars[i] = (char)('a' + (i * 7 + i / 26) % 26);
        return new string(chars);
    }
}
