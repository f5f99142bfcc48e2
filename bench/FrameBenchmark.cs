using BenchmarkDotNet.Attributes;
using Dezar.Engine;

namespace Dezar.Bench;

/// <summary>
/// One frame of a scene of 1,000 objects, each with a per-frame component that always has a timed call pending
/// (it re-arms itself) and runs an endless routine that waits for seconds.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmark
{
    public sealed class Busy : Behaviour
    {
        public float Speed = 1f;
        public float CallPeriod = 0.5f;
        public float PulsePeriod = 0.3f;
        private float _travelled;
        private int _rearms;

        protected internal override void OnFirstFrame()
        {
            CallAfter(nameof(Rearm), CallPeriod);
            StartRoutine(Pulse());
        }

        protected internal override void OnFrame() => _travelled += Speed * Time.DeltaTime;

        private void Rearm()
        {
            _rearms++;
            CallAfter(nameof(Rearm), CallPeriod);
        }

        private IEnumerator<Wait> Pulse()
        {
            while (true)
            {
                _travelled = 0f;
                yield return Wait.ForSeconds(PulsePeriod);
            }
        }

        public int Rearms => _rearms;
    }

    private World _world = null!;

    [GlobalSetup]
    public void Setup()
    {
        var scenes = new SceneBuildList().Add("Bench", scene =>
        {
            for (var i = 0; i < 1000; i++)
            {
                // Spread the periods so that each frame carries its share of calls and routine steps.
                var busy = scene.CreateObject("Object " + i).AddComponent<Busy>();
                busy.Speed = i;
                busy.CallPeriod = 0.2f + i % 50 * 0.02f;
                busy.PulsePeriod = 0.1f + i % 30 * 0.02f;
            }
        });
        _world = new World(new WorldOptions { Scenes = scenes });
        _world.LoadSceneNow(0);
        // Warm up: every call and routine has run a few times, so pools and lists have reached their size.
        for (var i = 0; i < 200; i++)
            _world.RunFrame(0.02f);
        var sample = _world.FindFirst<Busy>()!;
        if (sample.Rearms == 0 || _world.TimedCalls.PendingCount != 1000 || _world.Routines.WaitingCount != 1000)
            throw new InvalidOperationException("the scene does not carry a pending call and a waiting routine per object");
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public void Frame() => _world.RunFrame(0.02f);
}
