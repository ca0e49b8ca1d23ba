/*
 * Checks that a scene full of random behaviour repeats exactly from its seed. Run builds twenty
 * Wanderers, lets ten seconds pass and writes their end state as text, which the test compares
 * between runs. The draws all come from GameRandom, so the result hangs on the seed and also on
 * the order in which components update and delayed calls fire.
 */
using System.Numerics;

namespace Ironyard.Engine.Tests;

public class ReproducibilityTests
{
    /// <summary>Wanders randomly, spawns and destroys children on random delays.</summary>
    private sealed class Wanderer : Component
    {
        public int Spawned;

        protected internal override void Start() => Invoke(Spawn, GameRandom.Range(0.1f, 0.5f));

        protected internal override void Update() =>
            Transform.LocalPosition += new Vector3(GameRandom.Range(-1f, 1f), 0, GameRandom.Range(-1f, 1f)) * Time.deltaTime;

        /// <summary>
        /// Schedules itself again with a new random delay, so spawning goes on for the whole run.
        /// </summary>
        private void Spawn()
        {
            Spawned++;
            var child = GameObject.Create($"child{Spawned}", Transform, new Vector3(GameRandom.Range(-3f, 3f), 0, 0));
            Runtime.Destroy(child, GameRandom.Range(0.2f, 1.5f));
            Invoke(Spawn, GameRandom.Range(0.1f, 0.5f));
        }
    }

    private static string Run(int seed)
    {
        var host = Hosts.WithScene(rt =>
        {
            for (int i = 0; i < 20; i++) rt.Add(GameObject.Create($"w{i}")).AddComponent<Wanderer>();
        }, seed: seed);
        host.Step(10f);
        return string.Join(";", host.Runtime.FindObjectsOfType<Wanderer>().Select(w =>
            $"{w.Name}@{w.Transform.Position.X:F5},{w.Transform.Position.Z:F5}#{w.Spawned}/{w.Transform.ChildCount}"));
    }

    [Fact]
    public void The_same_scene_from_the_same_seed_ends_in_the_same_state()
    {
        string first = Run(7);
        Assert.Equal(first, Run(7));
        // A different seed must give a different end, or the first comparison would prove nothing.
        Assert.NotEqual(first, Run(8));
    }
}
