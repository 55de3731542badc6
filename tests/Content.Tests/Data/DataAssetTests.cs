/*
 * Loads the embedded game data and checks both that it is usable and that damaged versions are
 * refused with a message naming the file and field. The damage tests share one pattern: parse the
 * text into a fresh node tree, change it at a dotted path, write it back to text and hand that to
 * the loader. Parent and Step resolve those paths, while Slots lists the places in a tree where a
 * value can be swapped. Two tests go through a runtime's resources instead of calling the loader
 * directly.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using AudioSpace;
using Metroguard.Engine;

namespace Metroguard.Content.Tests;

public sealed class DataAssetTests
{
    /// <summary>
    /// Read once and shared as an immutable string. Tests that alter the data parse their own tree
    /// from it, so no edit leaks into another test.
    /// </summary>
    private static readonly string Json = DataAssets.ReadEmbedded(DataAssets.ManagerVarsFile);

    [Fact]
    public void The_asset_loads_once_per_runtime_through_the_resources()
    {
        Log.ToConsole = false;
        var rt = new Runtime(new RuntimeOptions());
        DataAssets.Register(rt);
        var vars = ManagerVars.GetManagerVars();
        // Demands the same instance, not merely equal content, so a change made through one caller
        // is seen by the next.
        Assert.Same(vars, ManagerVars.GetManagerVars());
        Assert.Contains("Thumbnail", Modularity.LoadJsonConfig.ReadResource(), StringComparison.Ordinal);
    }

    [Fact]
    public void The_asset_holds_what_the_screens_and_missions_read()
    {
        var v = ManagerVarsLoader.Load(Json);
        var pi = v.playerInfo;
        Assert.Equal(4, pi.skinInfos.Length);
        Assert.True(pi.skinInfos[0].isLock); // the first hero is owned from the start
        Assert.All(pi.skinInfos, s => Assert.False(string.IsNullOrWhiteSpace(s.name)));
        // Removing duplicates must not shorten the list, so no two heroes share a name.
        Assert.Equal(pi.skinInfos.Length, pi.skinInfos.Select(s => s.name).Distinct().Count());
        // Compares the sequences element by element, so the order of the skills counts as well as
        // their effects.
        Assert.Equal(
            [JinnegEffectType.能量弹, JinnegEffectType.超级强化, JinnegEffectType.恢复效果, JinnegEffectType.黑洞, JinnegEffectType.激光特效],
            pi.skillS.Select(s => s.effectType));
        Assert.All(pi.skillS, s => Assert.NotEmpty(s.effectsprite));
        Assert.All(pi.SkillP, s => Assert.NotEmpty(s.effectsprite));
        // Both sides are sorted, so the file may list sounds in any order, yet a missing or
        // repeated sound type fails.
        Assert.Equal(Enum.GetValues<SoundType>().Order(), v.audioInfo.Select(a => a.audioType).Order());
        Assert.True(v.achievementInfos.Length >= 3);
        // Each effect type needs at least one entry here; unlike the sounds, repeats are accepted.
        Assert.All(Enum.GetValues<JinnegEffectType>(), t => Assert.Contains(v.res.effectInfo, e => e.effectType == t));
        Assert.NotEmpty(v.res.money);
        Assert.True(v.messionSysetm.Count >= 10);
        // The highest level is an index into the level table, so with 10 levels it may be at most
        // 9.
        Assert.InRange(pi.lvMax, 0, v.messionSysetm.Count - 1);
        // Round trip: a save record made from the loaded data is written as text and must parse
        // again. The parser's own error becomes the failure message.
        Assert.True(SaveRecord.TryParse(SaveRecord.From(v).ToString(), out _, out var error), error);
    }

    [Fact]
    public void Every_level_starts_at_a_place_in_the_district_and_its_enemy_steps_give_counts()
    {
        var v = ManagerVarsLoader.Load(Json);
        foreach (var level in v.messionSysetm)
        {
            Assert.NotEmpty(level.messionCode);
            // A level holds indexes into the shared step table, not the steps themselves, so the
            // first index is looked up there.
            var first = v.messionCode[level.messionCode[0]];
            Assert.Equal(MessionType.到达指定地点, first.messionType);
            // An arrival step stores its place as three comma-separated numbers. The invariant
            // culture keeps the dot as decimal sign on any machine.
            var xyz = first.code_Paramer.Split(',').Select(p => float.Parse(p, CultureInfo.InvariantCulture)).ToArray();
            Assert.Equal(3, xyz.Length);
            // Inside the city's street grid, which is centred on the origin.
            Assert.InRange(xyz[0], -Metroguard.Content.City.CityPlan.HalfSize, Metroguard.Content.City.CityPlan.HalfSize);
            // Elements 0 and 2 are the ground axes X and Z; element 1 is the height, which the
            // street grid does not bound.
            Assert.InRange(xyz[2], -Metroguard.Content.City.CityPlan.HalfSize, Metroguard.Content.City.CityPlan.HalfSize);
            foreach (var i in level.messionCode.Skip(1))
            {
                var step = v.messionCode[i];
                if (step.messionType is MessionType.击杀普通敌人 or MessionType.击杀吉普车与普通敌人 or MessionType.击杀坦克与普通敌人 or MessionType.摧毁车辆)
                {
                    // Enemy steps hold whole numbers joined by '~'. For example, "2~0~1~0" gives
                    // four counts with sum 3 and passes, while "0~0~0~0" fails the sum check.
                    var counts = step.code_Paramer.Split('~').Select(p => int.Parse(p, CultureInfo.InvariantCulture)).ToArray();
                    Assert.True(counts.Length >= 4, $"level {level.id}: {step.code_Paramer}");
                    Assert.True(counts.Sum() > 0, $"level {level.id} has an enemy step without enemies");
                }
            }
        }
    }

    /// <summary>
    /// Paths at the root, in nested objects and inside array entries. Each ends in a plain name,
    /// not an index, because the test removes that name from an object.
    /// </summary>
    public static TheoryData<string> Fields() => new()
    {
        "GameType", "res.effectInfo", "res.money", "playerInfo.skinInfos[2].coinPay", "playerInfo.skillS[4].islock",
        "signInfo.signTime", "audioInfo[3].audioType", "messionSysetm[5].messionCode", "messionCode[0].code_Paramer",
    };

    /// <summary>
    /// Walks all but the last segment and returns the node holding it.
    /// "playerInfo.skinInfos[2].coinPay" gives the third hero and "coinPay"; "res.effectInfo[0]"
    /// gives res and "effectInfo[0]", with the index left for the caller to handle.
    /// </summary>
    private static JsonNode Parent(JsonNode root, string path, out string last)
    {
        var parts = path.Split('.');
        var node = root;
        foreach (var part in parts[..^1]) node = Step(node, part);
        last = parts[^1];
        return node;
    }

    private static JsonNode Step(JsonNode node, string part)
    {
        // For "skinInfos[2]" the bracket is at 9, so the name is the first nine characters and the
        // index is the text between the brackets, "2". A segment without a bracket is a plain
        // property.
        var br = part.IndexOf('[', StringComparison.Ordinal);
        if (br < 0) return node[part]!;
        var index = int.Parse(part[(br + 1)..^1], CultureInfo.InvariantCulture);
        return node[part[..br]]![index]!;
    }

    [Theory]
    [MemberData(nameof(Fields))]
    public void A_missing_field_is_named_with_the_file(string field)
    {
        var root = JsonNode.Parse(Json)!;
        var parent = Parent(root, field, out var last);
        // Remove returns false when the name is absent, so a misspelt path fails here and not
        // later as a confusing loader result.
        Assert.True(parent.AsObject().Remove(last));
        var e = Assert.Throws<DataAssetException>(() => ManagerVarsLoader.Load(root.ToJsonString()));
        Assert.Equal($"MangerVars.json: {field}: missing field", e.Message);
        Assert.Equal(field, e.Field);
    }

    /// <summary>
    /// Each row gives a path, the new value as JSON text and a fragment of the expected message.
    /// Strings therefore carry their own quotes. GameType 0 and 5 lie just outside its range of 1
    /// to 4.
    /// </summary>
    [Theory]
    [InlineData("GameType", "\"one\"", "must be an integer")]
    [InlineData("playerInfo.skinInfos[2].coinPay", "12.5", "must be an integer")]
    [InlineData("playerInfo.skinInfos[0].isLock", "\"yes\"", "must be true or false")]
    [InlineData("playerInfo.skillS[1].effectType", "\"飞弹\"", "is not a member of JinnegEffectType")]
    [InlineData("audioInfo[0].audioType", "99", "is not a value of SoundType")]
    [InlineData("res.effectInfo", "{}", "must be an array")]
    [InlineData("signInfo", "[]", "must be an object")]
    [InlineData("messionCode[2].code_Paramer", "3", "must be a string")]
    [InlineData("playerInfo.skinInfos[1].speedStength", "14", "must be within 0..13")]
    [InlineData("signInfo.signTime", "\"2026-01-31\"", "must not contain")]
    [InlineData("messionSysetm[0].messionCode", "[0, 999]", "index 999 is outside messionCode")]
    [InlineData("res.effectInfo[0]", "\"Effects/dash_trail\"", "must be an object, found the string")]
    [InlineData("playerInfo.skinInfos[1]", "3", "must be an object, found the number 3")]
    [InlineData("audioInfo[2]", "null", "must be an object, found null")]
    [InlineData("messionSysetm[0]", "[]", "must be an object, found an array")]
    [InlineData("GameType", "0", "must be within 1..4, found 0")]
    [InlineData("GameType", "5", "must be within 1..4, found 5")]
    [InlineData("playerInfo.playerCoin", "-1", "must not be negative")]
    [InlineData("playerInfo.blood", "-5", "must not be negative")]
    [InlineData("playerInfo.leve", "-1", "must not be negative")]
    [InlineData("playerInfo.lvMax", "-1", "must not be negative")]
    [InlineData("audioInfo", "[]", "must hold at least one sound")]
    [InlineData("res.effectInfo", "[]", "must hold at least one effect")]
    public void An_ill_typed_field_is_named_with_the_file(string field, string value, string problem)
    {
        var root = JsonNode.Parse(Json)!;
        var parent = Parent(root, field, out var last);
        var br = last.IndexOf('[', StringComparison.Ordinal);
        // Parsing the text null yields a null reference, and assigning that stores a JSON null in
        // the tree.
        var newValue = JsonNode.Parse(value);
        // A last segment with an index replaces one array element; without one it replaces the
        // whole property.
        if (br < 0) parent[last] = newValue;
        else parent[last[..br]]![int.Parse(last[(br + 1)..^1], CultureInfo.InvariantCulture)] = newValue;
        var e = Assert.Throws<DataAssetException>(() => ManagerVarsLoader.Load(root.ToJsonString()));
        Assert.StartsWith("MangerVars.json: ", e.Message, StringComparison.Ordinal);
        // Only the start has to match, because the loader may name a place inside the replaced
        // value: a bad entry put into res.effectInfo is reported as res.effectInfo[0].
        Assert.StartsWith(field, e.Field, StringComparison.Ordinal);
        Assert.Contains(problem, e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Empty text, text cut off after a colon, and valid JSON whose root is an array. All must
    /// surface as the asset's own exception, not as one from the JSON parser.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{ \"GameType\": ")]
    [InlineData("[1, 2]")]
    public void A_document_that_is_not_an_object_is_named_with_the_file(string text)
    {
        var e = Assert.Throws<DataAssetException>(() => ManagerVarsLoader.Load(text));
        Assert.StartsWith("MangerVars.json: ", e.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("res.effectInfo", "[\"Effects/dash_trail\"]", "res.effectInfo[0]")]
    [InlineData("GameType", "7", "GameType")]
    public void A_bad_asset_fails_start_up_loading_with_one_line_naming_file_and_field(string field, string value, string named)
    {
        Log.ToConsole = false;
        var root = JsonNode.Parse(Json)!;
        var parent = Parent(root, field, out var last);
        // The paths of both rows end in a plain name, so no index needs handling here.
        parent[last] = JsonNode.Parse(value);
        var rt = new Runtime(new RuntimeOptions());
        // Supplies the altered text in place of the embedded one. The call sits outside
        // Assert.Throws, so registering must succeed and the failure must come from the load
        // below.
        DataAssets.Register(rt, () => root.ToJsonString());
        // The same load start-up does before opening the first scene.
        var e = Assert.Throws<DataAssetException>(() => rt.Resources.Load<ManagerVars>(ManagerVars.ResourcePath));
        Assert.Equal("MangerVars.json", e.File);
        Assert.Equal(named, e.Field);
        // The message has to fit on one line, so a line break inside it fails.
        Assert.DoesNotContain('\n', e.Message);
    }

    /// <summary>
    /// Walks the tree depth first and yields each position as its holder and key, a string for
    /// objects and an int for arrays, so that the caller can write there. The root has no holder
    /// and is not yielded.
    /// </summary>
    private static IEnumerable<(JsonNode Parent, object Key)> Slots(JsonNode node)
    {
        switch (node)
        {
            case JsonObject o:
                // Iterates over a copy, because the iterator pauses at each yield and changing an
                // object during its own enumeration would throw.
                foreach (var (k, v) in o.ToList())
                {
                    yield return (o, k);
                    if (v is not null) foreach (var s in Slots(v)) yield return s;
                }
                break;
            case JsonArray a:
                for (var i = 0; i < a.Count; i++)
                {
                    yield return (a, i);
                    // A null element is still yielded as a position, but there is nothing beneath
                    // it to descend into.
                    if (a[i] is { } v) foreach (var s in Slots(v)) yield return s;
                }
                break;
        }
    }

    [Fact]
    public void Any_value_replaced_by_any_other_kind_loads_or_is_named_never_crashes()
    {
        var root = JsonNode.Parse(Json)!;
        var slots = Slots(root).ToList();
        // Covers each JSON kind, plus numbers that are awkward for integer fields: negative,
        // fractional, and 1e400, which lies beyond the largest double of about 1.8e308.
        string[] replacements = ["\"x\"", "\"@lone surrogate@\"", "-1", "1.5", "1e400", "null", "true", "[]", "[1]", "{}"];
        foreach (var (parent, key) in slots)
        {
            var original = key is string k ? parent[k] : parent[(int)key];
            foreach (var r in replacements)
            {
                // Parsed anew for each use, since a JsonNode can belong to only one parent at a
                // time.
                var value = JsonNode.Parse(r);
                if (key is string name) parent[name] = value;
                else parent[(int)key] = value;
                // A lone surrogate cannot pass through the node writer; it goes into the text.
                var text = root.ToJsonString().Replace("\"@lone surrogate@\"", "\"\\uD800\"", StringComparison.Ordinal);
                // Loading may succeed, as when a string replaces a string, so only a refusal is
                // inspected. An exception of another type is not caught and fails the test.
                try
                {
                    ManagerVarsLoader.Load(text);
                }
                catch (DataAssetException e)
                {
                    Assert.StartsWith("MangerVars.json: ", e.Message, StringComparison.Ordinal);
                }
                var back = original?.DeepClone();
                if (key is string name2) parent[name2] = back;
                else parent[(int)key] = back;
            }
        }
    }

    [Fact]
    public void Wrong_table_sizes_are_refused()
    {
        var root = JsonNode.Parse(Json)!;
        // Drops the last of the four heroes. The three left are unchanged, so the table's size is
        // the only thing to complain about.
        root["playerInfo"]!["skinInfos"]!.AsArray().RemoveAt(3);
        var e = Assert.Throws<DataAssetException>(() => ManagerVarsLoader.Load(root.ToJsonString()));
        Assert.Equal("MangerVars.json: playerInfo.skinInfos: must hold exactly 4 entries, found 3", e.Message);
    }
}
