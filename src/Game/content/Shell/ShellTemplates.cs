/*
 * Registers two builders, for the dialog and for the flow text, under the paths that UIManager
 * defines, so that registration and lookup share one constant. Each builder returns a finished
 * root with centred anchors and empty text, and whoever creates the object fills the text in. The
 * dialog's widgets are stored on its Dialog component, which also receives the button clicks.
 */
using static Game.Content.UiParts;

namespace Game.Content;

/// <summary>The menu scenes' shared dialog and flow text, registered at "UI/Dialog" and "UI/FlowText".</summary>
public static class ShellTemplates
{
    public static void Register()
    {
        Templates.Register(UIManager.DialogPath, BuildDialog);
        Templates.Register(UIManager.FlowTextPath, BuildFlowText);
    }

    private static SceneObject BuildDialog()
    {
        var root = new SceneObject("Dialog");
        var layout = root.AddComponent<RectLayout>();
        // Both anchors are the same point, so the layout does not stretch with its parent and
        // SizeOffset alone gives the size.
        layout.SetAnchors(Centre, Centre);
        layout.SizeOffset = new Vector2(900f, 500f);
        Image(root, new Color(0f, 0f, 0f, 0.85f), true);
        var dialog = root.AddComponent<Dialog>();
        dialog.m_pContentText = Text(Place(root, "Content", Centre, new Vector2(0f, 60f), new Vector2(820f, 260f)), "", 32);
        dialog.m_pYesButton = Place(root, "Yes", Bottom, new Vector2(-200f, 80f), new Vector2(260f, 90f));
        Button(dialog.m_pYesButton, dialog, nameof(Dialog.Yes));
        dialog.m_pYesText = Label(dialog.m_pYesButton, "确定", 30);
        dialog.m_pNoButton = Place(root, "No", Bottom, new Vector2(200f, 80f), new Vector2(260f, 90f));
        Button(dialog.m_pNoButton, dialog, nameof(Dialog.No));
        dialog.m_pNoText = Label(dialog.m_pNoButton, "取消", 30);
        // Confirm calls the same method as Yes. It covers -130 to 130 and Yes covers -330 to -70,
        // so they overlap by 60, as do Confirm and No: show either the pair or Confirm.
        dialog.m_pConfirmButton = Place(root, "Confirm", Bottom, new Vector2(0f, 80f), new Vector2(260f, 90f));
        Button(dialog.m_pConfirmButton, dialog, nameof(Dialog.Yes));
        dialog.m_pConfirmText = Label(dialog.m_pConfirmButton, "确定", 30);
        return root;
    }

    private static SceneObject BuildFlowText()
    {
        var root = new SceneObject("FlowText");
        var layout = root.AddComponent<RectLayout>();
        layout.SetAnchors(Centre, Centre);
        layout.SizeOffset = new Vector2(1200f, 80f);
        Text(root, "", 36);
        return root;
    }
}
