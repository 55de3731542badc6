using AudioSpace;
using Metroguard.Engine;

/// <summary>
/// The one data asset: player progress, skill and skin tables, sign-in state, sounds,
/// achievements, effects and the level tables. Every reader shares the same instance.
/// Templates, textures, icons and clips are held by name and resolved by the content.
/// </summary>
public sealed class ManagerVars
{
    public const string ResourcePath = "MangerVars";

    /// <summary>1 mission levels, 2 story, 3 siege, 4 survival.</summary>
    public int GameType;
    public Res res = new();
    public PlayerInfo playerInfo = new();
    public SignInfo signInfo = new();
    public AudioInfo[] audioInfo = [];
    public AchievementInfo[] achievementInfos = [];
    /// <summary>Index of the current level in <see cref="messionSysetm"/>.</summary>
    public int storyGameLV;
    public List<MessionSysetm> messionSysetm = new();
    public List<MessionCode> messionCode = new();

    /// <summary>Loads the asset from the resource "MangerVars" once per runtime and returns the shared instance.</summary>
    /// <exception cref="DataAssetException">The resource is missing or does not hold a valid asset.</exception>
    public static ManagerVars GetManagerVars()
    {
        var resources = Runtime.Current.Resources;
        if (!resources.Exists(ResourcePath))
            throw new DataAssetException(ResourcePath, "(resource)", "the data asset is not registered");
        return resources.Load<ManagerVars>(ResourcePath)
            ?? throw new DataAssetException(ResourcePath, "(resource)", "the resource does not hold the data asset");
    }
}

public sealed class Res
{
    public EffectInfo[] effectInfo = [];
    /// <summary>Icon names; read by nothing.</summary>
    public string[] crimeSprite = [];
    /// <summary>Template path of the coin pickup a defeated soldier drops.</summary>
    public string money = "";

    /// <summary>The coin template, or null when the content has none under <see cref="money"/>.</summary>
    public SceneObject? GetMoney() => TemplateLookup.Find(money);
}

public sealed class EffectInfo
{
    /// <summary>Template path of the particle effect.</summary>
    public string effect = "";
    public JinnegEffectType effectType;

    public SceneObject? GetEffect() => TemplateLookup.Find(effect);
}

public sealed class PlayerInfo
{
    public int leve;
    public int exp;
    public int playerCoin;
    /// <summary>Gift skills by fixed position: 0 energy ball, 1 super power-up, 2 recovery, 3 black hole, 4 laser.</summary>
    public SkillS[] skillS = [];
    /// <summary>The two normal attacks.</summary>
    public SkillP[] SkillP = [];
    public int fitLV;
    public int paoZhiLV;
    public int blood;
    /// <summary>Texture name of the skin in use.</summary>
    public string nowUseMarital = "";
    public SkinInfo[] skinInfos = [];
    /// <summary>Index of the highest level unlocked on the level list.</summary>
    public int lvMax;
}

public sealed class SkillS
{
    public JinnegEffectType effectType;
    /// <summary>Icon name.</summary>
    public string effectsprite = "";
    public int lv;
    /// <summary>True = still locked.</summary>
    public bool islock;
}

public sealed class SkillP
{
    public JinnegEffectType effectType;
    public string effectsprite = "";
    public int lv;
}

public sealed class SkinInfo
{
    public string name = "";
    /// <summary>True = owned (the opposite sense of <see cref="SkillS.islock"/>).</summary>
    public bool isLock;
    public int coinPay;
    /// <summary>Texture name of the skin's body.</summary>
    public string spriteMaritalTexture = "";
    /// <summary>Icon name; only its presence is tested.</summary>
    public string jiNengBtn = "";
    /// <summary>Ratings out of 13.</summary>
    public int bloodStength;
    public int fitStength;
    public int speedStength;
}

public sealed class SignInfo
{
    public bool isSign;
    /// <summary>"yyyy:MM:dd" of the last sign-in visit that found a new day.</summary>
    public string signTime = "";
    public int signDay;
}

public sealed class AudioInfo
{
    public SoundType audioType;
    /// <summary>Clip name.</summary>
    public string audioClip = "";
}

public sealed class AchievementInfo
{
    public string achievenmentInfo = "";
    public bool isFinish;
    public bool isGet;
}

/// <summary>One level: its mission steps by index into <see cref="ManagerVars.messionCode"/>.</summary>
public sealed class MessionSysetm
{
    public int id;
    public int[] messionCode = [];
    public int messionComplete;
    public string levelInfo = "";
}

/// <summary>One mission step.</summary>
public sealed class MessionCode
{
    public int messionCodeId;
    public string messionInfo = "";
    public MessionType messionType;
    /// <summary>Step parameters: "x,y,z" for a place, "n~n~n~n" for enemy counts.</summary>
    public string code_Paramer = "";
}

internal static class TemplateLookup
{
    public static SceneObject? Find(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        var resources = Runtime.Current.Resources;
        return resources.Exists(path) ? resources.Load<SceneObject>(path) : null;
    }
}
