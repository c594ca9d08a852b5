/*
 * Sits on the scroll view's object and turns its begin, drag and end events into the Starting,
 * Dragging and Stopping states. Each event goes through Report, which reads the content's offset
 * at that moment and passes it to the handler delegate. Refresher.Init assigns both fields
 * directly, and SetData does the same in one call.
 */
using System.Text;
using Platform.Input;

namespace Vantro.Controller;

/// <summary>Reports the drags of a scroll view, with the content's top offset, to a refresh header.</summary>
public class RefresherHandler : Element, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public delegate void DragHandlerDelegate(Refresher.DragState state, float position);

    public DragHandlerDelegate? _onDragHandler;
    public RectTransform? _trans;

    public override void Initialize() => initialized = true;

    public void SetData(RectTransform? contentPanel, DragHandlerDelegate? dragHandler)
    {
        _trans = contentPanel;
        _onDragHandler = dragHandler;
    }

    public void OnBeginDrag(PointerEventData e) => Report(Refresher.DragState.Starting);

    public void OnDrag(PointerEventData e) => Report(Refresher.DragState.Dragging);

    public void OnEndDrag(PointerEventData e) => Report(Refresher.DragState.Stopping);

    private void Report(Refresher.DragState state)
    {
        // Both fields are assigned after the component is added, so a drag that arrives earlier is
        // dropped.
        if (_onDragHandler == null || _trans == null) return;
        _onDragHandler(state, _trans.OffsetMax.Y);
    }

    /// <summary>
    /// Builds a multi-line dump for debugging. The rect's maxima are derived: a y of -50 with a
    /// height of 200 prints a yMax of 150.
    /// </summary>
    public static string PrintRect(RectTransform trans)
    {
        var r = trans.Rect;
        var s = new StringBuilder();
        s.AppendLine("offsetMax: " + trans.OffsetMax);
        s.AppendLine("offsetMin: " + trans.OffsetMin);
        s.AppendLine("anchorMax: " + trans.AnchorMax);
        s.AppendLine("anchorMin: " + trans.AnchorMin);
        s.AppendLine("rect.y: " + r.Y);
        s.AppendLine("rect.yMin: " + r.Y);
        s.AppendLine("rect.yMax: " + (r.Y + r.Height));
        s.AppendLine("rect.x: " + r.X);
        s.AppendLine("rect.xMin: " + r.X);
        s.AppendLine("rect.xMax: " + (r.X + r.Width));
        s.AppendLine("rect.width: " + r.Width);
        s.AppendLine("rect.height: " + r.Height);
        return s.ToString();
    }
}
