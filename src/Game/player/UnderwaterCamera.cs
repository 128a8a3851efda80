namespace Game.Player;

/// <summary>The underwater look of a camera; it prepares a white texture and draws nothing with it.</summary>
public class UnderwaterCamera : Behaviour
{
    [NonSerialized] public Camera? camera;
    [NonSerialized] public Texture2D? whiteTexture;

    protected override void OnWake()
    {
        camera = GetComponent<Camera>();
        whiteTexture = new Texture2D(1, 1, "White");
        whiteTexture.SetPixel(0, 0, Color.White);
    }
}
