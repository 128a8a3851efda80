/*
 * Kinds of Light; a new one starts as Point, not Directional.
 */
namespace Platform;

public enum LightType
{
    Directional,
    Point,
    Spot,
}
