/*
 * Stacks the runners' buttons downwards from the last listed to the first; graphIndex keeps the
 * chosen graph open from one call to the next.
 */
namespace Quorvex.Framework;

/// <summary>The debug overlay: a title button per service, and the open service's graph below it.</summary>
public sealed partial class ServiceCenter
{
    protected override void OnGui()
    {
        if (!ShowGraph || runners == null) return;
        GraphStyle.Ensure();
        float y = SERVICE_MARGIN;
        for (int i = runners.Count - 1; i >= 0; i--)
        {
            var runner = runners[i];
            var title = runner.Service?.Id ?? "";
            bool pressed = Gui.Button(new Rect(SERVICE_MARGIN, y, GraphStyle.serviceWidth, SERVICE_TITLE_HEIGHT), title, GraphStyle.serviceTitleStyle);
            if (pressed || i == graphIndex)
            {
                graphIndex = i;
                // DrawGraph returns 0 when the service is not ready or has no graph, so y then
                // grows by just 60 + 1.
                y += runner.DrawGraph(y + SERVICE_TITLE_HEIGHT);
            }
            y += SERVICE_TITLE_HEIGHT + SERVICE_MARGIN;
        }
    }
}
