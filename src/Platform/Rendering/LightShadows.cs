/*
 * Shadow setting that a Light stores; a new light has None.
 */
namespace Platform;

public enum LightShadows
{
    None,
    Hard,
    Soft,
}
