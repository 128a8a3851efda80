namespace Platform.UI;

/// <summary>Clips the widgets below an object to its rectangle: pointers outside it do not reach them.</summary>
public sealed class RectMask : Behaviour
{
    public RectLayout Layout => RectLayout.For(Owner);
}
