namespace Quarry.Engine.Tests.Core;

/// <summary>
/// A scene object belongs to the runtime of the scene it is made for: its parent's, its original's, the one
/// whose frame makes it, or its thread's, never merely the last runtime created.
/// </summary>
public class RuntimeOwnershipTests
{
    private sealed class MakesAnObjectEachFrame : Behaviour
    {
        public SceneObject? Made;
        protected internal override void OnUpdate() => Made = new SceneObject("Made in a frame");
    }

    [Fact]
    public void Objects_made_in_a_frame_under_a_parent_or_as_a_copy_belong_to_that_runtime_though_another_was_made_later()
    {
        var first = new HeadlessHost();
        var maker = new SceneObject("Maker").AddComponent<MakesAnObjectEachFrame>();
        SceneObject template = SceneObject.CreateTemplate("Template");
        first.RunFrame();

        var second = new HeadlessHost();
        first.RunFrame();
        Assert.Same(first.Runtime, maker.Made!.Runtime);
        Assert.Contains(maker.Made, first.Runtime.ActiveScene.Roots);
        Assert.DoesNotContain(maker.Made, second.Runtime.ActiveScene.Roots);

        Assert.Same(first.Runtime, new SceneObject("Child", maker.SceneObject).Runtime);
        Assert.Same(first.Runtime, SceneObject.Copy(template).Runtime);
        // outside any frame, a new top-level object is the runtime's last made on this thread
        Assert.Same(second.Runtime, new SceneObject("Loose").Runtime);
    }

    [Fact]
    public void Runtimes_on_two_threads_keep_their_own_objects_and_find_only_those()
    {
        var results = new (Runtime runtime, SceneObject made, SceneObject? foundOwn, SceneObject? foundOther)[2];
        var ready = new Barrier(2);
        void Run(int i)
        {
            var host = new HeadlessHost();
            ready.SignalAndWait(); // both runtimes exist before either makes an object
            var made = new SceneObject("Thing " + i);
            host.RunFrame();
            ready.SignalAndWait();
            results[i] = (host.Runtime, made, SceneObject.Find("Thing " + i), SceneObject.Find("Thing " + (1 - i)));
        }
        var threads = new[] { new Thread(() => Run(0)), new Thread(() => Run(1)) };
        foreach (Thread t in threads) t.Start();
        foreach (Thread t in threads) Assert.True(t.Join(TimeSpan.FromSeconds(30)), "a runtime's thread did not finish");
        ready.Dispose();

        for (int i = 0; i < 2; i++)
        {
            Assert.Same(results[i].runtime, results[i].made.Runtime);
            Assert.Same(results[i].made, results[i].foundOwn);
            Assert.Null(results[i].foundOther);
        }
        Assert.NotSame(results[0].runtime, results[1].runtime);
    }
}
