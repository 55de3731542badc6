/*
 * Turns the JSON text of the data asset into a filled ManagerVars, or stops at the first problem
 * with a DataAssetException. Load parses the text, Read copies the values out through Node, and
 * Check then tests the rules that span the finished object. A Node pairs a JSON element with its
 * path from the root, so an error raised deep in a table can still say where it happened. Nodes
 * are usable only while the parsed document is open, whereas the returned object holds plain
 * copies.
 */
using System.Text.Json;
using AudioSpace;

/// <summary>A data file that is missing a field, holds a field of the wrong type or breaks a rule.</summary>
public sealed class DataAssetException : Exception
{
    /// <summary>
    /// The three parts are joined into the message, for example "MangerVars.json: GameType: must be
    /// within 1..4, found 7", while file and field also stay readable on their own.
    /// </summary>
    public DataAssetException(string file, string field, string problem)
        : base($"{file}: {field}: {problem}")
    {
        File = file;
        Field = field;
    }

    public DataAssetException() : this("?", "?", "invalid data") { }
    /// <summary>
    /// With only a message there is no position to report, so both properties hold "?" and never
    /// null.
    /// </summary>
    public DataAssetException(string message) : base(message) { File = "?"; Field = "?"; }
    public DataAssetException(string message, Exception inner) : base(message, inner) { File = "?"; Field = "?"; }

    public string File { get; }
    public string Field { get; }
}

/// <summary>
/// Reads the data asset from JSON and checks it field by field: the first missing or ill-typed
/// field raises a <see cref="DataAssetException"/> naming the file and the field path.
/// Enumerations are written by member name or by integer value.
/// </summary>
public static class ManagerVarsLoader
{
    /// <summary>
    /// Serves only as the default label in error messages; Load takes the text itself and opens no
    /// file.
    /// </summary>
    public const string FileName = "MangerVars.json";

    /// <summary>
    /// Any text that parses but has something other than an object at the top, such as an array, is
    /// refused before a field is read.
    /// </summary>
    public static ManagerVars Load(string json, string fileName = FileName)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            var line = e.LineNumber is { } l ? $"line {l + 1}" : "(document)";
            // The parser appends its own zero-based position after the first sentence; cutting it
            // off keeps it from contradicting the line number above.
            throw new DataAssetException(fileName, line, "not valid JSON: " + FirstSentence(e.Message));
        }
        // The elements read from the parser's buffers, so Read must finish before the document is
        // disposed. Strings and numbers in the result are copies and outlive it.
        using (doc)
        {
            // The empty path marks the root: its children are named "res" rather than ".res", and
            // errors on it are shown as "(root)".
            var root = new Node(doc.RootElement, "", fileName);
            root.RequireKind(JsonValueKind.Object, "an object");
            var vars = Read(root);
            // Runs on the complete object, so a wrong type anywhere in the file is reported before
            // any broken rule.
            Check(vars, fileName);
            return vars;
        }
    }

    private static string FirstSentence(string s)
    {
        // Keeps the full stop and drops the rest: "Bad value. Line: 3" becomes "Bad value." Text
        // without ". " is returned whole.
        var i = s.IndexOf(". ", StringComparison.Ordinal);
        return i > 0 ? s[..(i + 1)] : s;
    }

    /// <summary>
    /// Fields are fetched in the order written here, which decides the error reported when several
    /// are wrong. Each field fetched is required, even where ManagerVars has a default, and fields
    /// not asked for are ignored.
    /// </summary>
    private static ManagerVars Read(Node n)
    {
        var v = new ManagerVars
        {
            GameType = n.Int("GameType"),
            storyGameLV = n.Int("storyGameLV"),
        };
        var res = n.Obj("res");
        v.res.effectInfo = res.Array("effectInfo", e => new EffectInfo { effect = e.Str("effect"), effectType = e.Enum<JinnegEffectType>("effectType") });
        v.res.crimeSprite = res.Array("crimeSprite", e => e.AsString());
        v.res.money = res.Str("money");

        var p = n.Obj("playerInfo");
        // Refers to the instance already inside v, so the assignments below fill the result
        // directly.
        var pi = v.playerInfo;
        pi.leve = p.Int("leve");
        pi.exp = p.Int("exp");
        pi.playerCoin = p.Int("playerCoin");
        pi.skillS = p.Array("skillS", e => new SkillS { effectType = e.Enum<JinnegEffectType>("effectType"), effectsprite = e.Str("effectsprite"), lv = e.Int("lv"), islock = e.Bool("islock") });
        pi.SkillP = p.Array("SkillP", e => new SkillP { effectType = e.Enum<JinnegEffectType>("effectType"), effectsprite = e.Str("effectsprite"), lv = e.Int("lv") });
        pi.fitLV = p.Int("fitLV");
        pi.paoZhiLV = p.Int("paoZhiLV");
        pi.blood = p.Int("blood");
        pi.nowUseMarital = p.Str("nowUseMarital");
        pi.skinInfos = p.Array("skinInfos", e => new SkinInfo
        {
            name = e.Str("name"),
            isLock = e.Bool("isLock"),
            coinPay = e.Int("coinPay"),
            spriteMaritalTexture = e.Str("spriteMaritalTexture"),
            jiNengBtn = e.Str("jiNengBtn"),
            bloodStength = e.Int("bloodStength"),
            fitStength = e.Int("fitStength"),
            speedStength = e.Int("speedStength"),
        });
        pi.lvMax = p.Int("lvMax");

        var s = n.Obj("signInfo");
        v.signInfo = new SignInfo { isSign = s.Bool("isSign"), signTime = s.Str("signTime"), signDay = s.Int("signDay") };
        v.audioInfo = n.Array("audioInfo", e => new AudioInfo { audioType = e.Enum<SoundType>("audioType"), audioClip = e.Str("audioClip") });
        v.achievementInfos = n.Array("achievementInfos", e => new AchievementInfo { achievenmentInfo = e.Str("achievenmentInfo"), isFinish = e.Bool("isFinish"), isGet = e.Bool("isGet") });
        // Inside a level, messionCode is a list of integers pointing into the top-level
        // messionCode table, which is read next; Check compares the two once both exist.
        v.messionSysetm = n.Array("messionSysetm", e => new MessionSysetm
        {
            id = e.Int("id"),
            messionCode = e.Array("messionCode", c => c.AsInt()),
            messionComplete = e.Int("messionComplete"),
            levelInfo = e.Str("levelInfo"),
        }).ToList();
        v.messionCode = n.Array("messionCode", e => new MessionCode
        {
            messionCodeId = e.Int("messionCodeId"),
            messionInfo = e.Str("messionInfo"),
            messionType = e.Enum<MessionType>("messionType"),
            code_Paramer = e.Str("code_Paramer"),
        }).ToList();
        return v;
    }

    /// <summary>Rules that the save record and the screens rely on.</summary>
    private static void Check(ManagerVars v, string file)
    {
        // An exact count, because these tables are addressed by fixed position and not searched.
        void Count(int actual, int expected, string field)
        {
            if (actual != expected) throw new DataAssetException(file, field, $"must hold exactly {expected} entries, found {actual}");
        }
        var pi = v.playerInfo;
        Range(v.GameType, 1, 4, "GameType");
        NotNegative(pi.playerCoin, "playerInfo.playerCoin");
        NotNegative(pi.leve, "playerInfo.leve");
        NotNegative(pi.blood, "playerInfo.blood");
        if (v.audioInfo.Length == 0) throw new DataAssetException(file, "audioInfo", "must hold at least one sound");
        if (v.res.effectInfo.Length == 0) throw new DataAssetException(file, "res.effectInfo", "must hold at least one effect");
        // Five entries cover positions 0 to 4 described on PlayerInfo.skillS.
        Count(pi.skillS.Length, 5, "playerInfo.skillS");
        Count(pi.SkillP.Length, 2, "playerInfo.SkillP");
        Count(pi.skinInfos.Length, 4, "playerInfo.skinInfos");
        if (v.achievementInfos.Length < 3)
            throw new DataAssetException(file, "achievementInfos", $"must hold at least 3 entries, found {v.achievementInfos.Length}");
        for (var i = 0; i < pi.skinInfos.Length; i++)
        {
            var s = pi.skinInfos[i];
            Range(s.bloodStength, 0, 13, $"playerInfo.skinInfos[{i}].bloodStength");
            Range(s.fitStength, 0, 13, $"playerInfo.skinInfos[{i}].fitStength");
            Range(s.speedStength, 0, 13, $"playerInfo.skinInfos[{i}].speedStength");
            NotNegative(s.coinPay, $"playerInfo.skinInfos[{i}].coinPay");
        }
        // The save record separates its fields with '_' and '-'.
        if (v.signInfo.signTime.Contains('_', StringComparison.Ordinal) || v.signInfo.signTime.Contains('-', StringComparison.Ordinal))
            throw new DataAssetException(file, "signInfo.signTime", "must not contain '_' or '-' (use \"yyyy:MM:dd\")");
        // This is an index, so zero is valid and means the first level.
        NotNegative(pi.lvMax, "playerInfo.lvMax");
        for (var i = 0; i < v.messionSysetm.Count; i++)
        {
            // With three mission steps, indexes 0 to 2 pass and 3 is refused. A level with no
            // steps passes.
            var codes = v.messionSysetm[i].messionCode;
            for (var k = 0; k < codes.Length; k++)
                if (codes[k] < 0 || codes[k] >= v.messionCode.Count)
                    throw new DataAssetException(file, $"messionSysetm[{i}].messionCode[{k}]", $"index {codes[k]} is outside messionCode (0..{v.messionCode.Count - 1})");
        }

        // Both ends are allowed: a rating of 0 or 13 passes, 14 fails.
        void Range(int value, int min, int max, string field)
        {
            if (value < min || value > max) throw new DataAssetException(file, field, $"must be within {min}..{max}, found {value}");
        }

        void NotNegative(int value, string field)
        {
            if (value < 0) throw new DataAssetException(file, field, $"must not be negative, found {value}");
        }
    }

    /// <summary>A JSON element with its path, for messages.</summary>
    private readonly struct Node
    {
        private readonly JsonElement element;
        /// <summary>
        /// Dotted names with array positions, such as "playerInfo.skinInfos[1].coinPay".
        /// </summary>
        private readonly string path;
        private readonly string file;

        public Node(JsonElement element, string path, string file)
        {
            this.element = element;
            this.path = path;
            this.file = file;
        }

        private string Child(string name) => path.Length == 0 ? name : path + "." + name;

        /// <summary>
        /// Returns the exception instead of throwing it, so callers write "throw Error(...)" and
        /// can also use it inside a switch expression.
        /// </summary>
        private DataAssetException Error(string field, string problem) => new(file, field.Length == 0 ? "(root)" : field, problem);

        public void RequireKind(JsonValueKind kind, string expected)
        {
            if (element.ValueKind != kind) throw Error(path, $"must be {expected}, found {Describe(element)}");
        }

        /// <summary>
        /// The kind check must come first: TryGetProperty raises InvalidOperationException on a
        /// non-object, which the catch below would misreport as a bad field name. Names match by
        /// exact case, and the last one counts when a name is repeated.
        /// </summary>
        private Node Get(string name)
        {
            // A table entry of the wrong kind (a string where an entry object belongs) is named, not crashed on.
            RequireKind(JsonValueKind.Object, "an object");
            JsonElement e;
            try
            {
                // The missing-field exception passes the catch below, since it is not an
                // InvalidOperationException. A field present with the value null counts as found
                // and fails later in the type check.
                if (!element.TryGetProperty(name, out e)) throw Error(Child(name), "missing field");
            }
            catch (InvalidOperationException)
            {
                // The names are unescaped as they are compared: an escape that is half of a character fails there.
                throw Error(path, "holds a field name with half of a character (a lone surrogate escape)");
            }
            return new Node(e, Child(name), file);
        }

        public int Int(string name) => Get(name).AsInt();
        public string Str(string name) => Get(name).AsString();
        public bool Bool(string name) => Get(name).AsBool();
        public TEnum Enum<TEnum>(string name) where TEnum : struct, Enum => Get(name).AsEnum<TEnum>();

        public Node Obj(string name)
        {
            var n = Get(name);
            n.RequireKind(JsonValueKind.Object, "an object");
            return n;
        }

        /// <summary>
        /// Entries are read in file order and the first bad one ends the whole load. An empty JSON
        /// array gives an empty array; minimum sizes are left to Check.
        /// </summary>
        public T[] Array<T>(string name, Func<Node, T> read)
        {
            var n = Get(name);
            n.RequireKind(JsonValueKind.Array, "an array");
            var list = new List<T>();
            var i = 0;
            foreach (var e in n.element.EnumerateArray())
            {
                // The position goes into the path, so the second skin becomes
                // "playerInfo.skinInfos[1]".
                var item = new Node(e, $"{n.path}[{i}]", file);
                list.Add(read(item));
                i++;
            }
            return list.ToArray();
        }

        public int AsInt()
        {
            // The kind is tested first because TryGetInt32 throws on anything but a number. It
            // returns false for 1.5 or 3000000000, so those are refused and not rounded or
            // wrapped.
            if (element.ValueKind != JsonValueKind.Number || !element.TryGetInt32(out var v))
                throw Error(path, $"must be an integer, found {Describe(element)}");
            return v;
        }

        public string AsString()
        {
            // An empty string passes; null does not.
            if (element.ValueKind != JsonValueKind.String) throw Error(path, $"must be a string, found {Describe(element)}");
            return Text();
        }

        private string Text()
        {
            try
            {
                return element.GetString() ?? "";
            }
            catch (InvalidOperationException)
            {
                throw Error(path, "must be valid text, found an escape that is half of a character (a lone surrogate)");
            }
        }

        /// <summary>
        /// Nothing is converted: 1 and "true" are both refused.
        /// </summary>
        public bool AsBool() => element.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Error(path, $"must be true or false, found {Describe(element)}"),
        };

        public TEnum AsEnum<TEnum>() where TEnum : struct, Enum
        {
            if (element.ValueKind == JsonValueKind.String)
            {
                var s = Text();
                // TryParse alone is too lenient, as it also takes digits and comma-separated
                // names. IsDefined refuses combinations that match no member, and the integer test
                // refuses a quoted "2", although the bare number 2 may be valid. Letter case must
                // match. System.Enum is spelled out because Enum is a method of this struct.
                if (System.Enum.TryParse<TEnum>(s, false, out var byName) && System.Enum.IsDefined(byName) && !int.TryParse(s, out _)) return byName;
                throw Error(path, $"'{s}' is not a member of {typeof(TEnum).Name} ({string.Join(", ", System.Enum.GetNames<TEnum>())})");
            }
            if (element.ValueKind == JsonValueKind.Number && element.TryGetInt32(out var i))
            {
                // Unboxing an int straight to an enum works only when the enum's underlying type
                // is int; with a byte-based enum this cast would throw InvalidCastException.
                var e = (TEnum)(object)i;
                if (System.Enum.IsDefined(e)) return e;
                throw Error(path, $"{i} is not a value of {typeof(TEnum).Name}");
            }
            // Reached by null, booleans, arrays, objects and numbers that are not 32-bit integers.
            throw Error(path, $"must be a {typeof(TEnum).Name} name or value, found {Describe(element)}");
        }

        private static string Describe(JsonElement e) => e.ValueKind switch
        {
            // The raw text: an escape that does not decode must not fail the message itself.
            JsonValueKind.String => $"the string {Truncate(e.GetRawText())}",
            JsonValueKind.Number => $"the number {e.GetRawText()}",
            JsonValueKind.True or JsonValueKind.False => $"{e.GetRawText()}",
            JsonValueKind.Null => "null",
            JsonValueKind.Array => "an array",
            JsonValueKind.Object => "an object",
            _ => e.ValueKind.ToString(),
        };

        /// <summary>
        /// The limit counts the raw text with its opening quote, so a longer string shows its first
        /// 40 characters and an ellipsis, without the closing quote.
        /// </summary>
        private static string Truncate(string s) => s.Length > 40 ? s[..40] + "…" : s;
    }
}
