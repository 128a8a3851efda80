namespace Platform;

/// <summary>What an animator does while none of its renderers is seen; kept as a setting, since nothing is drawn.</summary>
public enum AnimatorCullingMode
{
    AlwaysAnimate,
    SkipPoseWhenUnseen,
    StopWhenUnseen,
}
