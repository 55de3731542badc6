/*
 * Checks how a Text component parses colour tags into display text and coloured runs, when its
 * version number moves, and how tweens drive the colour and alpha of graphics and groups. The
 * parsing and version tests use a lone Text object without a canvas or frames, while the tween
 * test steps frames to let time pass.
 */
namespace Metroguard.Engine.Tests.UI;

public sealed class TextTests : UITest
{
    /// <summary>
    /// Each row holds the source, the text left after the tags are removed, and the runs as
    /// text:RRGGBB joined by a bar, with - for no colour. Closing an inner tag restores the outer
    /// colour, unknown tags or colours stay as literal text, and a stray closing tag vanishes.
    /// </summary>
    public static TheoryData<string, string, string> RichCases => new()
    {
        { "plain 42", "plain 42", "plain 42:-" },
        { "<Color=#7AF4FB>Lv.3</Color> ready", "Lv.3 ready", "Lv.3:7AF4FB| ready:-" },
        { "a<color=red>b<color=#00FF0080>c</color>d</color>e", "abcde", "a:-|b:FF0000|c:00FF00|d:FF0000|e:-" },
        { "<b>x</b> 1 < 2 <color=nosuch>y", "<b>x</b> 1 < 2 <color=nosuch>y", "<b>x</b> 1 < 2 <color=nosuch>y:-" },
        { "</color>z<color=#ABC>w", "zw", "z:-|w:AABBCC" },
    };

    [Theory]
    [MemberData(nameof(RichCases))]
    public void Colour_tags_become_runs(string source, string display, string runs)
    {
        var t = new SceneObject("t", null, rect: true).AddComponent<Text>();
        t.Value = source;
        Assert.Equal(source, t.Value);
        Assert.Equal(display, t.DisplayText);
        var described = string.Join("|", t.Runs.Select(r =>
            t.DisplayText.Substring(r.Start, r.Length) + ":" + (r.HasColor ? Hex(r.Color) : "-")));
        Assert.Equal(runs, described);
    }

    private static string Hex(Color c)
    {
        // Alpha is left out, so #00FF0080 is described as 00FF00.
        var b = c.ToColor32();
        return $"{b.R:X2}{b.G:X2}{b.B:X2}";
    }

    [Fact]
    public void Version_changes_only_with_text_or_style()
    {
        var t = new SceneObject("t", null, rect: true).AddComponent<Text>();
        var v = t.Version;
        t.Value = "12";
        // Arguments are evaluated left to right, so the old v is compared with the new version and
        // v then takes the new one for the next check.
        Assert.NotEqual(v, v = t.Version);
        // Neither an equal string nor a new colour may move the version.
        t.Value = "12";
        t.Color = Color.Black;
        Assert.Equal(v, t.Version);
        t.FontSize = 30;
        Assert.NotEqual(v, v = t.Version);
        t.Bold = true;
        Assert.NotEqual(v, v = t.Version);
        t.Alignment = TextAlignment.MiddleCenter;
        Assert.NotEqual(v, t.Version);
        Assert.Equal(12, int.Parse(t.Value, System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void Fades_and_colour_tweens_drive_graphics_and_groups()
    {
        var canvas = MakeCanvas();
        var w = Widget("w", canvas.Transform, default, new(10, 10));
        var img = w.GetComponent<Image>()!;
        var group = w.SceneObject.AddComponent<CanvasGroup>();
        var faded = false;
        img.TweenColor(new Color(225 / 255f, 102 / 255f, 88 / 255f), 0.5f);
        group.TweenFade(0f, 0.5f).OnComplete(() => faded = true);
        var pulse = img.TweenFade(0.2f, 0.25f).SetLoops(-1, LoopType.Yoyo);
        // 15 frames of 1/30 s make 0.5 s, just the length of the colour tween and the group fade;
        // the endless pulse is still running.
        Frames(15);
        Assert.True(faded);
        Assert.Equal(0f, group.Alpha);
        Assert.Equal(225 / 255f, img.Color.R, 4);
        pulse.Pause();
        var a = img.Alpha;
        Frames(5);
        Assert.Equal(a, img.Alpha);
        SceneObject.Destroy(w.SceneObject);
        // The tween's target is gone by now, so resuming it must end the tween instead of looping
        // forever.
        pulse.Play();
        Frames(2);
        Assert.False(pulse.IsActive);
    }
}
