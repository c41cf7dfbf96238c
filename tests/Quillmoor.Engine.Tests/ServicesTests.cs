/*
 * Checks that a world refuses a null service, passes a quit request on, and keeps state of its
 * own. Fakes supply the full service set, and each test builds its worlds from them. No steps are
 * run, since the effects show at construction or right after a call.
 */
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Services;

namespace Quillmoor.Engine.Tests;

/// <summary>The one service set: a missing member stops the world from being built, by name.</summary>
public sealed class ServicesTests
{
    /// <summary>
    /// Kept by hand, so a service added to WorldServices is tested only once its name is listed
    /// here.
    /// </summary>
    public static TheoryData<string> Members => new()
    {
        nameof(WorldServices.Log), nameof(WorldServices.Store), nameof(WorldServices.Web), nameof(WorldServices.Opener),
        nameof(WorldServices.Quit), nameof(WorldServices.Vibration), nameof(WorldServices.KeepAwake),
        nameof(WorldServices.Analytics), nameof(WorldServices.HostHelper),
        nameof(WorldServices.Interstitials), nameof(WorldServices.Billing), nameof(WorldServices.Leaderboards),
        nameof(WorldServices.Share), nameof(WorldServices.ScreenCapture),
    };

    [Theory]
    [MemberData(nameof(Members))]
    public void A_world_without_a_service_is_refused_naming_it(string member)
    {
        var services = new RecordingServices().Services;
        // `required` keeps a member from being left out; a null slipped in is caught at construction.
        var withNull = services with { };
        // The member's name arrives as data, so it is set by reflection, which also gets a null
        // past the compiler's checks. Setting it on the copy leaves the original set whole.
        typeof(WorldServices).GetProperty(member)!.SetValue(withNull, null);

        var e = Assert.Throws<ArgumentException>(() => new World(withNull));
        Assert.Contains($"'{member}'", e.Message);
    }

    [Fact]
    public void Quitting_the_world_reaches_the_quit_service_once_per_ask()
    {
        var fakes = new RecordingServices();
        var world = new World(fakes.Services);
        world.Quit();
        Assert.True(world.QuitRequested);
        Assert.Equal(1, fakes.Platform.Quits);
    }

    /// <summary>
    /// Shared state is found by its type. The second factory goes unused because a list is already
    /// there, and Get on the other world returns null instead of making one.
    /// </summary>
    [Fact]
    public void Per_world_state_is_made_once_and_never_shared_between_worlds()
    {
        var a = RecordingServices.World();
        var b = RecordingServices.World();
        var first = a.Shared.GetOrAdd(() => new List<int> { 1 });
        Assert.Same(first, a.Shared.GetOrAdd(() => new List<int> { 2 }));
        Assert.Null(b.Shared.Get<List<int>>());
    }
}
