using System.Globalization;

/// <summary>
/// The save record stored under "archiveSign": "{coins}_{4 skin flags}_{signTime}-{signDay}_{5 skill flags}_{lvMax} ",
/// flags joined by "-" and written True / False, with one trailing space.
/// </summary>
public sealed class SaveRecord
{
    public const string Key = "archiveSign";
    /// <summary>Where an unreadable record is kept, so that writing a fresh one loses nothing.</summary>
    public const string UnreadableKey = "archiveSign.unreadable";

    public int playerCoin;
    public bool[] skinOwned = new bool[4];
    public string signTime = "";
    public int signDay;
    public bool[] skillLocked = new bool[5];
    public int lvMax;

    public static SaveRecord From(ManagerVars v)
    {
        var pi = v.playerInfo;
        var r = new SaveRecord
        {
            playerCoin = pi.playerCoin,
            signTime = v.signInfo.signTime,
            signDay = v.signInfo.signDay,
            lvMax = pi.lvMax,
        };
        for (var i = 0; i < 4; i++) r.skinOwned[i] = pi.skinInfos[i].isLock;
        for (var i = 0; i < 5; i++) r.skillLocked[i] = pi.skillS[i].islock;
        return r;
    }

    public void ApplyTo(ManagerVars v)
    {
        var pi = v.playerInfo;
        pi.playerCoin = playerCoin;
        for (var i = 0; i < 4; i++) pi.skinInfos[i].isLock = skinOwned[i];
        v.signInfo.signTime = signTime;
        v.signInfo.signDay = signDay;
        for (var i = 0; i < 5; i++) pi.skillS[i].islock = skillLocked[i];
        pi.lvMax = lvMax;
    }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "{0}_{1}_{2}_{3}_{4} ",
        playerCoin,
        string.Join("-", skinOwned.Select(Flag)),
        signTime + "-" + signDay.ToString(CultureInfo.InvariantCulture),
        string.Join("-", skillLocked.Select(Flag)),
        lvMax);

    private static string Flag(bool b) => b ? "True" : "False";

    /// <summary>
    /// Parses a record; on failure <paramref name="error"/> names the field that could not be read.
    /// Values the data asset would refuse (negative coins or level index) fail like unreadable text.
    /// </summary>
    public static bool TryParse(string? text, out SaveRecord record, out string error)
    {
        record = new SaveRecord();
        error = "";
        if (text is null)
        {
            error = "the record holds no text (null)";
            return false;
        }
        var parts = text.Split('_');
        if (parts.Length != 5)
        {
            error = $"expected 5 fields separated by '_', found {parts.Length}";
            return false;
        }
        if (!ParseInt(parts[0], out record.playerCoin)) return Fail(out error, "{0} playerCoin", parts[0]);
        if (record.playerCoin < 0) return Negative(out error, "{0} playerCoin", record.playerCoin);
        if (!ParseFlags(parts[1], record.skinOwned)) return Fail(out error, "{1} skinInfos.isLock", parts[1]);
        // The date holds no '-', so the first '-' ends it; a negative day count still reads back.
        var sign = parts[2].Split('-', 2);
        if (sign.Length != 2) return Fail(out error, "{2} signTime-signDay", parts[2]);
        record.signTime = sign[0];
        if (!ParseInt(sign[1], out record.signDay)) return Fail(out error, "{2} signDay", sign[1]);
        if (!ParseFlags(parts[3], record.skillLocked)) return Fail(out error, "{3} skillS.islock", parts[3]);
        if (!ParseInt(parts[4], out record.lvMax)) return Fail(out error, "{4} lvMax", parts[4]);
        if (record.lvMax < 0) return Negative(out error, "{4} lvMax", record.lvMax);
        return true;
    }

    private static bool Fail(out string error, string field, string value)
    {
        error = $"field {field} cannot be read from \"{value}\"";
        return false;
    }

    private static bool Negative(out string error, string field, int value)
    {
        error = $"field {field} must not be negative, found {value}";
        return false;
    }

    private static bool ParseInt(string s, out int v) =>
        int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out v);

    private static bool ParseFlags(string s, bool[] into)
    {
        var pieces = s.Split('-');
        if (pieces.Length != into.Length) return false;
        for (var i = 0; i < pieces.Length; i++)
            if (!bool.TryParse(pieces[i], out into[i])) return false;
        return true;
    }
}
