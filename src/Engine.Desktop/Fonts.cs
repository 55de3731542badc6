/*
 * Resolves font files through the fc-match program and turns them into raylib fonts. The
 * constructor loads the two Latin fonts once but only looks up the path of the CJK file. After
 * that, NoteText records unseen CJK characters and Refresh rebuilds the CJK font from the whole
 * set, so a new character has a glyph only after the next Refresh. Loading creates GPU textures,
 * so the raylib window must be open before construction and still open at Dispose.
 */
using System.Diagnostics;
using Raylib_cs;

namespace Metroguard.Engine.Desktop;

/// <summary>
/// The UI's fonts: DejaVu Sans (regular and bold) found through fontconfig or at its Debian
/// path, with Latin glyphs; a CJK font when one is installed, loaded with exactly the CJK
/// characters the game has shown (reloaded when new ones appear); raylib's built-in font when
/// no file is found.
/// </summary>
internal sealed unsafe class Fonts : IDisposable
{
    public const int BaseSize = 48;
    private const string DejaVuDir = "/usr/share/fonts/truetype/dejavu";

    /// <summary>
    /// Only grows, so its count alone tells whether the loaded font is behind.
    /// </summary>
    private readonly HashSet<int> cjkSeen = new();
    private readonly string? cjkFile;
    private int cjkLoadedCount;
    private bool cjkDirty;

    public Fonts()
    {
        Regular = Load(Find("DejaVu Sans", Path.Combine(DejaVuDir, "DejaVuSans.ttf")), LatinCodepoints(), out var okR);
        Bold = Load(Find("DejaVu Sans:bold", Path.Combine(DejaVuDir, "DejaVuSans-Bold.ttf")), LatinCodepoints(), out var okB);
        if (!okR) Log.Warning("no DejaVu Sans font found: UI text uses the built-in font");
        else if (!okB) Bold = Regular;
        IsBuiltIn = !okR;
        cjkFile = FindCjk();
    }

    public Font Regular { get; }
    public Font Bold { get; }
    public Font Cjk { get; private set; }
    /// <summary>
    /// Cjk stays a default struct with texture id 0 until the first successful Refresh.
    /// </summary>
    public bool HasCjk => Cjk.Texture.Id != 0;
    public bool IsBuiltIn { get; }

    /// <summary>Notes CJK characters of a new text; true when the text needs the CJK font.</summary>
    public bool NoteText(ReadOnlySpan<int> codepoints)
    {
        var any = false;
        foreach (var c in codepoints)
        {
            if (!IsCjk(c)) continue;
            any = true;
            if (cjkFile is not null && cjkSeen.Add(c)) cjkDirty = true;
        }
        return any && cjkFile is not null;
    }

    /// <summary>Reloads the CJK font when new characters were noted (at most once per frame).</summary>
    public void Refresh()
    {
        if (!cjkDirty || cjkFile is null) return;
        // Cleared before loading, so a failed load is not retried every frame but only once
        // another new character is noted.
        cjkDirty = false;
        if (cjkSeen.Count == cjkLoadedCount) return;
        // Latin glyphs go in too, so a text mixing both scripts can be drawn with this one font.
        var cps = LatinCodepoints();
        var all = new int[cps.Length + cjkSeen.Count];
        cps.CopyTo(all, 0);
        cjkSeen.CopyTo(all, cps.Length);
        var f = Load(cjkFile, all, out var ok);
        // On failure Load hands back the built-in font; leaving here keeps the previous CJK font
        // and keeps Dispose from unloading the built-in one.
        if (!ok) return;
        if (HasCjk) Raylib.UnloadFont(Cjk);
        Cjk = f;
        cjkLoadedCount = cjkSeen.Count;
    }

    public static bool IsCjk(int c) => c is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF;

    /// <summary>ASCII, Latin-1, Latin Extended-A and the typographic marks UI texts use.</summary>
    public static int[] LatinCodepoints()
    {
        // 95 ASCII, 224 Latin and 15 listed characters make 334, so the list does not grow; 127 to
        // 159 are control codes without glyphs.
        var list = new List<int>(400);
        for (var c = 32; c < 127; c++) list.Add(c);
        for (var c = 160; c < 384; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713]);
        return list.ToArray();
    }

    private static Font Load(string? file, int[] codepoints, out bool ok)
    {
        ok = false;
        if (file is null || !File.Exists(file)) return Raylib.GetFontDefault();
        var f = Raylib.LoadFontEx(file, BaseSize, codepoints, codepoints.Length);
        // raylib can answer a failed load with its default font, so that texture id counts as
        // failure as well.
        if (f.Texture.Id == 0 || f.Texture.Id == Raylib.GetFontDefault().Texture.Id || f.GlyphCount == 0)
        {
            Log.Warning($"font {file} could not be loaded");
            return Raylib.GetFontDefault();
        }
        // Trilinear filtering needs the mipmaps, which keep text smooth when drawn well below 48
        // pixels.
        Raylib.GenTextureMipmaps(ref f.Texture);
        Raylib.SetTextureFilter(f.Texture, Raylib_cs.TextureFilter.Trilinear);
        ok = true;
        return f;
    }

    private static string? Find(string pattern, string fallback)
    {
        var found = FcMatch(pattern);
        // fontconfig answers with its nearest match even when the wanted family is absent, so the
        // name is checked; another family is accepted only if the fixed path is missing too.
        if (found is not null && found.Contains("DejaVu", StringComparison.OrdinalIgnoreCase) && File.Exists(found)) return found;
        return File.Exists(fallback) ? fallback : found is not null && File.Exists(found) ? found : null;
    }

    private static string? FindCjk()
    {
        var f = FcMatch(":lang=zh-cn");
        // A DejaVu answer means fontconfig had nothing better for Chinese, so it counts as no CJK
        // font.
        if (f is null || f.Contains("DejaVu", StringComparison.OrdinalIgnoreCase) || !File.Exists(f)) return null;
        return f;
    }

    private static string? FcMatch(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match", ["--format=%{file}", pattern])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var p = Process.Start(psi);
            if (p is null) return null;
            // Output is drained before waiting, so the child cannot stall on a full output pipe.
            var s = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(2000)) return null;
            return p.ExitCode == 0 && s.Length > 0 ? s : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    public void Dispose()
    {
        var def = Raylib.GetFontDefault().Texture.Id;
        if (Regular.Texture.Id != def) Raylib.UnloadFont(Regular);
        if (Bold.Texture.Id != def && Bold.Texture.Id != Regular.Texture.Id) Raylib.UnloadFont(Bold);
        if (HasCjk) Raylib.UnloadFont(Cjk);
    }
}
