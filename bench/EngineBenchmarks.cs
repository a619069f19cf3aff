using System.Collections;
using BenchmarkDotNet.Attributes;
using Quarry.Engine;

namespace Quarry.Bench;

/// <summary>One engine frame with many behaviours or routines; the allocation column is bytes per frame.</summary>
[MemoryDiagnoser]
[ShortRunJob]
public class EngineFrameBenchmarks
{
    private sealed class Spinner : Behaviour
    {
        public float Angle;
        protected override void OnUpdate()
        {
            Angle += 90f * Clock.DeltaTime;
            Transform.LocalRotation = Maths.Euler(0f, Angle, 0f);
        }
    }

    private sealed class Waiter : Behaviour
    {
        private static readonly WaitSeconds Tenth = Wait.Seconds(0.1f);

        public IEnumerator EveryFrame()
        {
            while (true) yield return null;
        }

        public IEnumerator EveryTenth()
        {
            while (true) yield return Tenth;
        }
    }

    private HeadlessHost _host = null!;

    [Params(1000)]
    public int Count;

    [GlobalSetup(Target = nameof(UpdateBehaviours))]
    public void SetUpBehaviours()
    {
        _host = new HeadlessHost();
        for (int i = 0; i < Count; i++) new SceneObject("spinner").AddComponent<Spinner>();
        _host.RunFrames(10);
    }

    [GlobalSetup(Target = nameof(ResumeRoutines))]
    public void SetUpRoutines()
    {
        _host = new HeadlessHost();
        for (int i = 0; i < Count; i++)
        {
            var w = new SceneObject("waiter").AddComponent<Waiter>();
            w.StartRoutine(i % 2 == 0 ? w.EveryFrame() : w.EveryTenth());
        }
        _host.RunFrames(10);
    }

    /// <summary>A frame in which every behaviour updates and turns its object.</summary>
    [Benchmark]
    public void UpdateBehaviours() => _host.RunFrame();

    /// <summary>A frame in which half the routines resume and half test their timed wait.</summary>
    [Benchmark]
    public void ResumeRoutines() => _host.RunFrame();
}
