using Metroguard.Engine;

/// <summary>In the start-up scene: hands over to the menu through the loader before its first frame.</summary>
public sealed class LoadingScence : Behaviour
{
    public const string MenuScene = "ManueScence";

    protected override void OnStart() => ZubrelLoadScene.Instance.LoadSync(MenuScene);
}
