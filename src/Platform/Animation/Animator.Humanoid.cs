namespace Platform;

public sealed partial class Animator
{
    private static readonly int BoneCount = Enum.GetValues<HumanBone>().Length;

    [Persist] private Transform?[] bones = Array.Empty<Transform?>();

    private bool inLookAtPass;
    private ILookAtPass[] lookAtHandlers = Array.Empty<ILookAtPass>();
    private int lookAtHandlersVersion = -1;
    private Vector3 lookAtPosition;
    private LookAtWeights lookAtWeights;

    /// <summary>Humanoid once its hips are mapped to a transform.</summary>
    public bool IsHuman => GetBoneTransform(HumanBone.Hips) != null;

    /// <summary>The transform of a humanoid bone; null when unmapped (or its object is gone).</summary>
    public Transform? GetBoneTransform(HumanBone bone)
    {
        int i = (int)bone;
        if ((uint)i >= (uint)bones.Length) return null;
        var t = bones[i];
        return t.Exists() ? t : null;
    }

    public void SetBoneTransform(HumanBone bone, Transform? transform)
    {
        int i = (int)bone;
        if ((uint)i >= (uint)BoneCount)
        {
            Log.Error($"Animator on '{Name}': {bone} is not a humanoid bone.");
            return;
        }
        if (bones.Length < BoneCount) Array.Resize(ref bones, BoneCount);
        bones[i] = transform;
    }

    /// <summary>
    /// Maps bones by the names of objects under the animator's object (searched depth-first);
    /// names not found are reported and left unmapped. Returns how many were mapped.
    /// </summary>
    public int MapBones(IReadOnlyDictionary<HumanBone, string> objectNames)
    {
        int mapped = 0;
        foreach (var (bone, objectName) in objectNames)
        {
            var t = Transform.Owner.Name == objectName ? Transform : Transform.FindDeep(objectName);
            if (t == null)
            {
                Log.Error($"Animator on '{Name}': no object '{objectName}' for bone {bone}.");
                continue;
            }
            SetBoneTransform(bone, t);
            mapped++;
        }
        return mapped;
    }

    /// <summary>True only while the look-at handlers of this animator run.</summary>
    public bool InLookAtPass => inLookAtPass;

    /// <summary>The look-at target set in the last pass.</summary>
    public Vector3 LookAtPosition => lookAtPosition;

    /// <summary>The look-at weights set in the last pass; none when no handler set them.</summary>
    public LookAtWeights LookAtWeights => lookAtWeights;

    /// <summary>Sets where the body looks; only inside the look-at pass.</summary>
    public void SetLookAtPosition(Vector3 position)
    {
        if (!RequireLookAtPass(nameof(SetLookAtPosition))) return;
        lookAtPosition = position;
    }

    /// <summary>Sets how strongly the body looks (each 0 to 1); only inside the look-at pass.</summary>
    public void SetLookAtWeight(float weight, float body = 0f, float head = 1f, float eyes = 0f, float clamp = 0.5f)
    {
        if (!RequireLookAtPass(nameof(SetLookAtWeight))) return;
        lookAtWeights = new LookAtWeights(Clamp01(weight), Clamp01(body), Clamp01(head), Clamp01(eyes), Clamp01(clamp));
    }

    private bool RequireLookAtPass(string what)
    {
        if (inLookAtPass) return true;
        ReportOnce("\0lookat", $"Animator on '{Name}': {what} is only honoured inside the look-at pass; ignored.");
        return false;
    }

    private static float Clamp01(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;

    /// <summary>The object's look-at handlers in component order, looked up again only after its components change.</summary>
    private ILookAtPass[] LookAtHandlers()
    {
        var owner = Owner;
        if (lookAtHandlersVersion != owner.ComponentsVersion)
        {
            lookAtHandlers = owner.GetComponents<ILookAtPass>();
            lookAtHandlersVersion = owner.ComponentsVersion;
        }
        return lookAtHandlers;
    }

    private void RunLookAtPass()
    {
        var handlers = system?.LookAtScratch ?? new List<ILookAtPass>();
        handlers.Clear();
        foreach (var h in LookAtHandlers())
        {
            if (!((Component)h).IsDestroyed) handlers.Add(h);
        }
        lookAtWeights = LookAtWeights.None;
        if (handlers.Count == 0) return;
        inLookAtPass = true;
        try
        {
            for (int i = 0; i < handlers.Count; i++)
            {
                if (handlers[i] is Behaviour { IsActiveAndEnabled: false }) continue;
                try
                {
                    handlers[i].OnLookAtPass(this);
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                }
                if (!IsActiveAndEnabled) break;
            }
        }
        finally
        {
            inLookAtPass = false;
            handlers.Clear();
        }
    }
}
