/*
 * Tests which sprite groups are kept in memory from frame to frame. Scenes declare groups with
 * UsesSprites, and once a frame BeginFrame compares the active scene's groups with those held and
 * fills two lists: groups to let go and groups to draw. Groups no scene declares enter through
 * Asked and stay as long as Drawn keeps being called for them. Most tests load a scene with Show,
 * step with Frame and compare its text with Decision.
 */
using System.Numerics;
using Spirehold.Platform.Graphics;

namespace Spirehold.Platform.Tests.Graphics;

public class SpriteResidencyTests
{
    private readonly SceneManager scenes = new(new Vector2(720f, 1280f));
    private readonly SpriteResidency residency = new(linger: 10);
    /// <summary>
    /// Both lists are handed to BeginFrame again each frame, which must empty them first; otherwise
    /// the steady frames below would repeat earlier decisions.
    /// </summary>
    private readonly List<string> release = [];
    private readonly List<string> bake = [];

    /// <summary>
    /// Loads a scene that declares the given groups and makes it the active one. Nothing is decided
    /// until the next Frame.
    /// </summary>
    private Scene Show(string name, params string[] groups)
    {
        scenes.Register(name, s =>
        {
            foreach (var g in groups)
                s.UsesSprites(g);
        });
        scenes.Load(name);
        return scenes.Active!;
    }

    /// <summary>One frame's decision, written "let go [..] draw [..]".</summary>
    private string Frame()
    {
        residency.BeginFrame(scenes.Active, release, bake);
        return Decision(release, bake);
    }

    private static string Decision(IEnumerable<string> released, IEnumerable<string> drawn) =>
        $"let go [{string.Join(", ", released)}] draw [{string.Join(", ", drawn)}]";

    public static TheoryData<string, string[], string[], string[]> ModeChanges => new()
    {
        // From a tower level: the scene in front, the groups it declares, what is let go, what is drawn.
        { "PathScene", ["path mode", "path mode/forest"], ["tower"], ["path mode", "path mode/forest"] },
        { "HomeScene", ["tower", "home"], [], ["home"] },
        { "PlayScene", ["tower"], [], [] },
        { "Gallery", [], ["tower"], [] },
    };

    [Theory]
    [MemberData(nameof(ModeChanges))]
    public void A_scene_change_lets_go_of_the_groups_the_new_scene_does_not_declare_and_draws_those_it_does(string name, string[] declared, string[] released, string[] drawn)
    {
        Show("Tower", "tower");
        // The tower group must be held before the change, or the next decision would have nothing
        // to let go.
        Assert.Equal(Decision([], ["tower"]), Frame());

        Show(name, declared);
        Assert.Equal(Decision(released, drawn), Frame());
        foreach (var g in declared)
            Assert.True(residency.IsResident(g));
        foreach (var g in released)
            Assert.False(residency.IsResident(g));
    }

    [Fact]
    public void Returning_to_a_mode_draws_its_groups_again_and_a_restart_draws_nothing()
    {
        Show("PlayScene", "tower");
        Frame();
        Show("PathScene", "path mode");
        Assert.Equal(Decision(["tower"], ["path mode"]), Frame());
        Show("PlayScene", "tower");
        Assert.Equal(Decision(["path mode"], ["tower"]), Frame());

        // A restart builds the scene anew with the same groups.
        Show("PlayScene", "tower");
        Assert.Equal(Decision([], []), Frame());
        Assert.True(residency.IsResident("tower"));
    }

    [Fact]
    public void A_group_declared_while_the_scene_is_shown_is_drawn_at_the_next_frame_and_kept()
    {
        var scene = Show("PathScene", "path mode");
        Frame();
        scene.UsesSprites("path mode/snow");
        Assert.Equal(Decision([], ["path mode/snow"]), Frame());
        // Thirty frames are well past the linger of 10, so it is the late declaration that keeps
        // the group, not a recent use.
        for (var i = 0; i < 30; i++)
            Assert.Equal(Decision([], []), Frame());
        Assert.True(residency.IsResident("path mode/snow"));
    }

    [Fact]
    public void An_undeclared_group_is_kept_while_drawn_and_let_go_once_it_has_not_been_for_longer_than_the_linger()
    {
        Show("Gallery");
        Frame();
        // The first request takes the group in and returns true; asking again while it is held
        // returns false.
        Assert.True(residency.Asked("showcase"));
        Assert.False(residency.Asked("showcase"));
        var id = residency.IdOf("showcase");
        // Fifty frames are five times the linger, yet the group stays because each frame is
        // followed by a Drawn call.
        for (var i = 0; i < 50; i++)
        {
            Assert.Equal(Decision([], []), Frame());
            residency.Drawn(id);
        }

        // Counted from the last Drawn call, the group outlasts 10 frames without being drawn and
        // goes on the 11th. After that a request counts as the first again.
        for (var i = 0; i < residency.Linger; i++)
            Assert.Equal(Decision([], []), Frame());
        Assert.Equal(Decision(["showcase"], []), Frame());
        Assert.False(residency.IsResident("showcase"));
        Assert.True(residency.Asked("showcase"));
    }

    [Fact]
    public void A_declared_group_is_never_let_go_while_its_scene_is_in_front_though_not_drawn()
    {
        Show("HomeScene", "tower", "home");
        Frame();
        for (var i = 0; i < residency.Linger * 5; i++)
            Assert.Equal(Decision([], []), Frame());
        Assert.True(residency.IsResident("home"));
        Assert.True(residency.IsResident("tower"));
    }

    [Fact]
    public void Sprites_outside_any_group_are_always_held_and_never_listed()
    {
        Assert.True(residency.IsResident(""));
        Assert.Equal(-1, residency.IdOf(""));
        Assert.False(residency.Asked(""));
        var scene = Show("PlayScene", "tower");
        scene.UsesSprites("");
        Assert.Equal(Decision([], ["tower"]), Frame());
        Assert.Equal(Decision([], []), Frame());
    }

    [Fact]
    public void A_steady_frame_allocates_nothing()
    {
        Show("PathScene", "path mode", "path mode/forest");
        // The first frame, the request and the id lookup may allocate, so they come before the
        // byte count is read.
        Frame();
        residency.Asked("showcase");
        var id = residency.IdOf("showcase");
        var scene = scenes.Active;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            // Calls BeginFrame directly because Frame builds strings, which would allocate.
            // Drawing the undeclared group each time keeps it through 100 frames, and so keeps
            // both lists empty.
            residency.BeginFrame(scene, release, bake);
            residency.Drawn(id);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(residency.IsResident("showcase"));
        Assert.True(residency.IsResident("path mode/forest"));
    }
}
