/*
 * Measures the engine core on one scene that Setup builds once and all three benchmarks share: 150
 * roots, each with a Bot, an animated skeleton and a switched-off ragdoll. The lists filled in
 * Setup let the benchmarks reach transforms and animators without searching. State carries over
 * between calls, since the host's frames and the step field run on and nothing is reset until
 * Cleanup disposes the host.
 */
using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform;

namespace Bench.Core;

/// <summary>
/// The engine core's share of a match frame without the game: 150 soldier-like hierarchies moved
/// and read back, bots' routines waiting on time and frames, repeating delayed calls by name and
/// animator parameters set by name.
/// </summary>
[MemoryDiagnoser]
public class CoreFrameBenchmarks
{
    private const int Soldiers = 150;

    private Host host = null!;
    private readonly List<Transform> roots = new();
    /// <summary>
    /// Holds bones of the animated skeletons only; the ragdolls are built with a null list.
    /// </summary>
    private readonly List<Transform> readBack = new();
    private readonly List<Animator> animators = new();
    /// <summary>
    /// Grows with each call, so that a root is not placed where it already stands.
    /// </summary>
    private float step;

    private sealed class Bot : Behaviour
    {
        public int Ticks;

        /// <summary>
        /// Four routines per bot make 600 in the scene. Tick and Once are reached by name only, so
        /// they have no direct callers.
        /// </summary>
        protected override void OnStart()
        {
            StartRoutine(Think(0.25f));
            StartRoutine(Think(1f));
            StartRoutine(Think(3f));
            StartRoutine(EveryFrame());
            CallRepeating(nameof(Tick), 0.1f, 0.5f);
        }

        private IEnumerator Think(float seconds)
        {
            // One wait object is yielded again and again, so the routine's own code adds no
            // allocation per wait to the measured figures.
            var wait = new WaitSeconds(seconds);
            while (true) yield return wait;
        }

        private IEnumerator EveryFrame()
        {
            while (true) yield return null;
        }

        private void Tick()
        {
            Ticks++;
            CallLater(nameof(Once), 0.2f);
        }

        private void Once() => Ticks--;
    }

    [GlobalSetup]
    public void Setup()
    {
        host = new Host();
        var controller = new AnimatorController("soldier");
        // AnimatorParametersByName uses these names as literal strings, so a rename has to be made
        // in both places.
        foreach (var p in new[] { "Speed", "Strafe", "Aim", "Lean", "Turn" }) controller.AddFloat(p);
        foreach (var p in new[] { "Crouch", "Prone", "Reload", "Fire", "Dead", "Grounded" }) controller.AddBool(p);
        controller.BaseLayer.AddState("Idle");
        for (int s = 0; s < Soldiers; s++)
        {
            var root = new SceneObject("soldier");
            root.Transform.Position = new Vector3(s * 2f, 0f, 0f);
            root.AddComponent<Bot>();
            var animated = Limb("animated", root.Transform);
            var animator = animated.Owner.AddComponent<Animator>();
            animator.Controller = controller;
            animators.Add(animator);
            Skeleton(animated, readBack, depth: 0);
            var ragdoll = Limb("ragdoll", root.Transform);
            Skeleton(ragdoll, null, depth: 0);
            // Switched off but still parented to the root, so the moved hierarchy includes its
            // bones.
            ragdoll.Owner.SetActive(false);
            roots.Add(root.Transform);
        }
        // Runs the host ahead of the measurements, to keep start-up work out of them.
        host.Step(2);
    }

    private static Transform Limb(string name, Transform parent)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, false);
        o.Transform.LocalPosition = new Vector3(0.1f, 0.2f, 0f);
        return o.Transform;
    }

    /// <summary>A branching chain of about twenty bones; every second one is read back as a hitbox would be.</summary>
    private static void Skeleton(Transform parent, List<Transform>? read, int depth)
    {
        // Three limbs start at depth 0, each goes on singly and forks in two at depth 4. That is
        // 1+1+1+1+2 = 6 bones a limb and 18 in all; the even depths put 1+1+2 = 4 a limb, 12 a
        // skeleton, on the read list.
        int branches = depth switch { 0 => 3, < 4 => 1, 4 => 2, _ => 0 };
        for (int i = 0; i < branches; i++)
        {
            var bone = Limb("bone", parent);
            if (read != null && (depth & 1) == 0) read.Add(bone);
            Skeleton(bone, read, depth + 1);
        }
    }

    /// <summary>Each root placed twice (position and rotation) as a body is, then the hitboxes read.</summary>
    [Benchmark]
    public float MoveAndReadHierarchies()
    {
        step += 0.01f;
        var rotation = Quaternion.CreateFromYawPitchRoll(step, 0f, 0f);
        for (int i = 0; i < roots.Count; i++)
        {
            var t = roots[i];
            t.SetPositionAndRotation(new Vector3(i * 2f, 0f, step), rotation);
            // The height differs from the line before, so the second placement is a real change
            // too.
            t.Position = new Vector3(i * 2f, 0.01f, step);
        }
        float sum = 0f;
        foreach (var t in readBack) sum += t.Position.X;
        // Returned so that the reads cannot be optimised away.
        return sum;
    }

    /// <summary>One host frame: routines resumed or polled, delayed calls run.</summary>
    [Benchmark]
    public void FrameOfRoutinesAndCalls() => host.Step();

    [Benchmark]
    public float AnimatorParametersByName()
    {
        // Each call makes 600 sets and 150 reads over the 150 animators.
        float sum = 0f;
        foreach (var a in animators)
        {
            a.SetFloat("Speed", 1f);
            a.SetFloat("Aim", 0.5f);
            a.SetBool("Crouch", true);
            a.SetBool("Grounded", false);
            sum += a.GetFloat("Turn");
        }
        return sum;
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}
