namespace Game.Shell;

/// <summary>A button that opens the privacy-policy window.</summary>
public sealed class OpenYszc : Behaviour
{
    public SceneObject? yszc;

    protected override void OnStart()
    {
        var button = GetComponent<Button>();
        if (button.Exists())
        {
            button.OnClick.AddListener(() => yszc?.SetActive(true));
        }
    }
}
