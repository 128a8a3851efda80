namespace Game.Net;

/// <summary>A placeholder with no behaviour.</summary>
public sealed class UdtImpl
{
    public UdtImpl()
    {
    }
}
