/*
 * Checks layer names, the bit masks made from them, and the matrix of which layers collide. Names
 * live in static state that outlasts a test, so each test defines the ones it needs, and the class
 * joins the process-wide collection, whose tests xUnit does not run in parallel with each other.
 * The matrix belongs to a world, so that test makes its own scene. Refused calls are observed
 * through Errors, which collects what is logged while an action runs.
 */
namespace Quarry.Engine.Tests.Physics;

/// <summary>The layer names the game defines once and the masks made from them. Layers 20–23 are this test's own.</summary>
[Collection(ProcessWideCollection.Name)]
public sealed class LayersTests
{
    /// <summary>
    /// Listens to a static event, so the handler is removed in a finally block: an action that
    /// throws must not leave it attached for later tests.
    /// </summary>
    private static List<string> Errors(Action act)
    {
        var lines = new List<string>();
        void Listen(Log.Level level, string line) { if (level == Log.Level.Error) lines.Add(line); }
        Log.Written += Listen;
        try { act(); }
        finally { Log.Written -= Listen; }
        return lines;
    }

    [Fact]
    public void Named_layers_are_found_by_name_and_make_masks()
    {
        Layers.Define(20, "Test Player");
        Layers.Define(21, "Test Creature");
        Assert.Equal(20, Layers.Index("Test Player"));
        Assert.Equal("Test Creature", Layers.Name(21));
        Assert.Equal((1 << 20) | (1 << 21), Layers.Mask("Test Player", "Test Creature"));
        Assert.Equal(0, Layers.Index("Default"));
        Assert.Equal(1 << 21, Layers.MaskOf(21));
        Assert.Equal(1 << 21, Layers.MaskOf(21 + 32)); // only the low five bits of an object's layer count
    }

    [Theory]
    [InlineData(22, "Test Player", "belongs to layer 20")]   // a name is one layer's only
    [InlineData(32, "Test Far", "layers run from 0 to 31")]
    [InlineData(-1, "Test Far", "layers run from 0 to 31")]
    [InlineData(22, " ", "not empty")]
    public void A_bad_definition_is_refused_with_a_reason(int index, string name, string reason)
    {
        Layers.Define(20, "Test Player");
        // Also read for 32 and -1, so Name has to answer for an index out of range without
        // throwing.
        string? before = Layers.Name(index);
        List<string> errors = Errors(() => Layers.Define(index, name));
        Assert.Contains(reason, Assert.Single(errors));
        Assert.Equal(before, Layers.Name(index));
        Assert.Equal(20, Layers.Index("Test Player"));
    }

    [Fact]
    public void An_unknown_name_is_left_out_of_a_mask_and_logged()
    {
        Layers.Define(23, "Test Water");
        int mask = 0;
        List<string> errors = Errors(() => mask = Layers.Mask("Test Water", "Test Lava"));
        // The unknown name adds no bit, and the known one still counts.
        Assert.Equal(1 << 23, mask);
        Assert.Contains("Test Lava", Assert.Single(errors));
        Assert.Equal(-1, Layers.Index("Test Lava"));
    }

    [Fact]
    public void The_collision_matrix_is_symmetric_and_checks_its_layers()
    {
        var scene = new PhysicsScene();
        // Set as (3, 9) and read as (9, 3), so that storing only one direction would fail.
        scene.World.SetLayersCollide(3, 9, false);
        Assert.False(scene.World.LayersCollide(9, 3));
        Assert.True(scene.World.LayersCollide(3, 3));
        scene.World.SetLayersCollide(9, 3, true);
        Assert.True(scene.World.LayersCollide(3, 9));
        Assert.Single(Errors(() => scene.World.SetLayersCollide(3, 40, false)));
        // 40 cut to its low five bits is 8, so this shows that the refused call did not wrap round
        // and change layer 8.
        Assert.True(scene.World.LayersCollide(3, 8));
    }
}
