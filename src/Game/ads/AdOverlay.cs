using System.Globalization;
using System.Numerics;
using Metroguard.Engine;
using Metroguard.Game.Ui;

/// <summary>
/// Shows the local advertising platform's ad on screen: a dark full-screen panel with a title, the
/// rewarded video's countdown and a close control that works once the ad may be closed. It sits on
/// its own top-most canvas, kept across loads; the first copy stays, later ones remove themselves.
/// Runs every frame whatever the time scale, since play is usually paused under an ad.
/// </summary>
public sealed class AdOverlay : BaseMonoManger<AdOverlay>
{
    public const int SortOrder = 1000;

    public OverlayParts? view;

    /// <summary>The parts of the overlay, made on creation.</summary>
    public sealed class OverlayParts
    {
        public SceneObject Panel = null!;
        public Text Title = null!;
        public Text Countdown = null!;
        public Button Close = null!;
    }

    /// <summary>A root object with the overlay canvas and this component, for a scene to place.</summary>
    public static AdOverlay Create()
    {
        var canvas = UiBuild.Canvas("AdOverlay", SortOrder);
        return canvas.SceneObject.AddComponent<AdOverlay>();
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        if (!ReferenceEquals(_instance, this)) return;
        if (SceneObject.GetComponent<Canvas>() is null)
        {
            Log.Warning($"AdOverlay on '{SceneObject.Name}' needs a canvas on its object; nothing is shown");
            return;
        }
        var panel = UiBuild.Fill("Panel", Transform);
        UiBuild.Image(panel, UiBuild.Dark);
        var title = UiBuild.Text("Title", panel, new Vector2(0, 120), new Vector2(900, 80), "", 44, UiBuild.Light);
        var countdown = UiBuild.Text("Countdown", panel, new Vector2(0, 20), new Vector2(900, 60), "", 32, UiBuild.Accent);
        var close = UiBuild.Button("Close", panel, new Vector2(0, -110), new Vector2(260, 80), "Close", UiBuild.Light);
        close.OnClick.AddListener(OnCloseBtnClick);
        view = new OverlayParts { Panel = panel.SceneObject, Title = title, Countdown = countdown, Close = close };
        panel.SceneObject.SetActive(false);
    }

    private static LocalAdPlatform? Platform => Runtime.Current.FindModule<LocalAdPlatform>();

    protected override void OnUpdate() => Refresh();

    /// <summary>Matches the overlay to the ad on screen.</summary>
    public void Refresh()
    {
        if (view is null) return;
        var ads = Platform;
        var showing = ads is not null && ads.Showing;
        if (view.Panel.ActiveSelf != showing) view.Panel.SetActive(showing);
        if (!showing) return;
        var left = (int)MathF.Ceiling(ads!.SecondsLeft);
        var seconds = left.ToString(CultureInfo.InvariantCulture);
        if (ads.ShowingRewarded)
        {
            view.Title.Value = "Rewarded video";
            view.Countdown.Value = left > 0 ? $"Reward in {seconds} s" : "Reward earned";
        }
        else
        {
            view.Title.Value = "Advertisement";
            view.Countdown.Value = ads.CanClose ? "" : $"You can close it in {seconds} s";
        }
        view.Close.Interactable = ads.CanClose;
    }

    public void OnCloseBtnClick()
    {
        Platform?.Close();
        Refresh();
    }
}
