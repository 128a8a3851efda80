namespace Platform.UI;

/// <summary>How an image covers its rectangle.</summary>
public enum ImageType
{
    Simple,
    Sliced,
    Tiled,

    /// <summary>Only a part, given by the fill method and amount, is shown.</summary>
    Filled,
}

/// <summary>The shape in which a filled image grows from empty to full.</summary>
public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial90,
    Radial180,
    Radial360,
}
