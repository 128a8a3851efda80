namespace Platform;

/// <summary>How a joint lets its body turn about one of the joint's axes.</summary>
public enum JointMotion
{
    Locked,
    Limited,
    Free,
}
