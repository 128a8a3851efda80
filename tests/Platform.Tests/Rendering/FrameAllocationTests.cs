/*
 * Measures how many bytes the main loop allocates per frame in a scene full of working soldiers
 * and compares that with a scene holding just a camera. Each measurement builds its own host,
 * warms it up, then reads the thread's allocation counter around 300 steps. Comparing the two runs
 * cancels out what the host itself allocates per frame.
 */
namespace Platform.Tests.Rendering;

/// <summary>Animators, look-at handlers, visibility tests, particles, sounds and tweens must not allocate in steady frames.</summary>
public sealed class FrameAllocationTests
{
    private sealed class Soldier : Behaviour, ILookAtPass
    {
        private SkinnedMeshRenderer? body;
        private Animator? animator;

        public bool Seen;

        protected override void OnWake()
        {
            body = GetComponent<SkinnedMeshRenderer>();
            animator = GetComponent<Animator>();
        }

        protected override void OnFrame()
        {
            Seen = body!.IsVisible && Camera.Main != null;
            // Flipping the flag each frame makes the animator's parameter really change, so the
            // steady state measured here is not an idle one.
            animator!.SetBool("moving", !animator.GetBool("moving"));
            animator.SetFloat("movement x", Clock.Time);
            if (Clock.FrameCount % 20 == 0) animator.SetTrigger("hurt");
        }

        public void OnLookAtPass(Animator a)
        {
            a.SetLookAtPosition(Transform.Position + Vector3.UnitZ * 100f);
            a.SetLookAtWeight(1f, 1f, 1f);
        }
    }

    private static long BytesPerFrame(int soldiers)
    {
        using var host = new Host();
        new SceneObject("camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var c = new AnimatorController("soldier").AddBool("moving").AddFloat("movement x").AddTrigger("hurt");
        var walk = c.BaseLayer.AddState("Walk", new AnimationClip("walk", 1f, loop: true));
        var hurt = c.BaseLayer.AddState("Hurt", new AnimationClip("hurt", 0.3f));
        // The trigger leads from Walk to Hurt and the exit time leads back, so transitions keep
        // occurring during the measured frames.
        walk.AddTransition(hurt).When("hurt");
        hurt.AddTransition(walk).AfterExitTime();
        c.AddLayer("Aim").AddState("Aim", new AnimationClip("aim", 0.5f, loop: true));
        for (int i = 0; i < soldiers; i++)
        {
            var o = new SceneObject("soldier " + i);
            o.Transform.Position = new Vector3(i - soldiers / 2, 0, 10 + i);
            o.AddComponent<SkinnedMeshRenderer>();
            o.AddComponent<Animator>().Controller = c;
            o.AddComponent<Soldier>();
            o.AddComponent<ParticleSystem>().EmissionRate = 20f;
            var s = o.AddComponent<AudioSource>();
            s.Clip = new AudioClip("steps", 0.7f);
            s.Loop = true;
            s.Play();
            // A duration of 1000 keeps the tween running through warm-up and measurement.
            Tween.Move(o.Transform, o.Transform.Position + Vector3.UnitY, 1000f);
        }
        // Long enough for every list to reach its working size (particles live 5 s).
        host.Step(400);
        // The counter covers the current thread only, so allocations made on other threads are not
        // seen.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(300);
        return (GC.GetAllocatedBytesForCurrentThread() - before) / 300;
    }

    [Fact]
    public void SteadyFramesAllocateNoMoreThanAnEmptyScene()
    {
        long empty = BytesPerFrame(0);
        long busy = BytesPerFrame(50);
        // The slack is 8 bytes per frame for the whole scene. A single 24-byte object per soldier
        // would already add 1200 and fail.
        Assert.True(busy <= empty + 8, $"{busy} bytes per frame with 50 soldiers, {empty} with none");
    }
}
