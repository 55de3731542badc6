/*
 * Checks that typed service slots, layer names and window overlays each belong to one runtime. The
 * tests build a second Runtime beside the fixture's Rt and compare what the two hold. LayerMask
 * and DesktopHost.Overlays are static and answer for whichever runtime is current, so the order of
 * constructing and MakeCurrent decides what they return.
 */
using Metroguard.Engine.Desktop;

namespace Metroguard.Engine.Tests;

public sealed class RuntimeServicesTests : EngineTest
{
    private sealed class Probe;

    private sealed class NoOverlay : IOverlayDrawer
    {
        public void Draw(OverlayContext ctx) { }
    }

    [Fact]
    public void A_slot_belongs_to_its_runtime_and_empties_on_null()
    {
        var a = new Probe();
        Rt.Services.Set(a);
        Assert.Same(a, Rt.Services.GetOrCreate<Probe>());

        var other = new Runtime();
        Assert.Null(other.Services.Get<Probe>());
        var b = other.Services.GetOrCreate<Probe>();
        Assert.NotSame(a, b);
        Assert.Same(a, Rt.Services.Get<Probe>());

        Rt.Services.Set<Probe>(null);
        Assert.Null(Rt.Services.Get<Probe>());
        Assert.Same(b, other.Services.Get<Probe>());
    }

    [Fact]
    public void Layer_names_and_window_overlays_are_per_runtime()
    {
        LayerMask.SetName(12, "Walls");
        DesktopHost.Overlays.Add(new NoOverlay());

        // Constructing a Runtime also makes it current, so the static calls below see its empty
        // tables until Rt.MakeCurrent switches back.
        var other = new Runtime();
        Assert.Equal("", LayerMask.LayerToName(12));
        Assert.Equal(-1, LayerMask.NameToLayer("Walls"));
        Assert.Empty(DesktopHost.Overlays);

        Rt.MakeCurrent();
        Assert.Equal(12, LayerMask.NameToLayer("Walls"));
        Assert.Single(DesktopHost.Overlays);
        Assert.Empty(DesktopHost.OverlaysOf(other));
    }

    [Fact]
    public void A_lookup_allocates_nothing()
    {
        // Fills the slot first, so the measured loop only finds an existing probe and never
        // creates one.
        Rt.Services.GetOrCreate<Probe>();
        var allocated = Allocations.Steady(() =>
        {
            for (var i = 0; i < 1000; i++) _ = Rt.Services.GetOrCreate<Probe>();
        });
        Assert.Equal(0, allocated);
    }
}
