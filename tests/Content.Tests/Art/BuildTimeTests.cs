using System.Diagnostics;
using Metroguard.Content.Art;
using Metroguard.Content.Sound;
using Xunit.Abstractions;

namespace Metroguard.Content.Tests.Art;

public class BuildTimeTests(ITestOutputHelper output)
{
    /// <summary>Reports how long start-up generation takes; no bound is asserted on shared machines.</summary>
    [Fact, Trait("Category", "Timing")]
    public void Reports_the_time_to_build_every_texture_icon_and_sound()
    {
        // The first round includes compiling the generators, as at a real start-up; the second is warm.
        foreach (var round in new[] { "cold", "warm" })
        {
#pragma warning disable RS0030 // measuring the wall clock is the point here
            var sw = Stopwatch.StartNew();
            var textures = new TextureKit();
            var tTex = sw.Elapsed.TotalMilliseconds;
            var icons = new IconKit();
            var tIcons = sw.Elapsed.TotalMilliseconds - tTex;
            var sounds = new SoundKit();
            var total = sw.Elapsed.TotalMilliseconds;
#pragma warning restore RS0030
            output.WriteLine($"{round}: textures {textures.All.Count}: {tTex:0} ms, icons {icons.All.Count}: {tIcons:0} ms, " +
                             $"sounds {sounds.All.Count}: {total - tTex - tIcons:0} ms, total {total:0} ms");
            Assert.NotEmpty(textures.All);
        }
    }
}
