namespace Quorvex.Framework;

/// <summary>A service that draws itself in the centre's overlay.</summary>
public interface IServiceGraph
{
    float Width { get; }

    float Height { get; }

    /// <summary>Draws inside a group of <see cref="Width"/> by <see cref="Height"/>.</summary>
    void Draw();
}
