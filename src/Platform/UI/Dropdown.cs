/*
 * Keeps an index into Options and shows it through the caption or the placeholder. A click toggles
 * the list: Show builds a blocker and a list of row buttons under the root canvas, and Hide
 * destroys both. A row's click goes through Choose to the Value setter, which clamps, redraws the
 * caption and raises the event. The open list is a snapshot, so options changed while it is open
 * appear only when it is next opened.
 */
using System.Numerics;
using Platform.Input;
using Platform.Runtime;

namespace Platform.UI;

/// <summary>
/// A drop-down: a caption showing the chosen option (or the placeholder while nothing is chosen, value -1); a
/// click opens a list of the options over everything (a blocker behind it closes it); choosing one sets the
/// value and raises value-changed.
/// </summary>
public class Dropdown : Selectable, IPointerClickHandler
{
    /// <summary>
    /// Stays between -1 and the last index; -1 means nothing is chosen.
    /// </summary>
    private int _value = -1;
    private SceneObject? _list;
    private SceneObject? _blocker;

    public List<OptionData> Options { get; set; } = new();

    /// <summary>Shows the chosen option's text (by default the child "Label").</summary>
    public Text? CaptionText { get; set; }

    /// <summary>Shown while nothing is chosen (by default the child "Placeholder").</summary>
    public Graphic? Placeholder { get; set; }

    /// <summary>Height of one row of the open list in canvas units (0: the drop-down's own height).</summary>
    public float ItemHeight { get; set; }

    /// <summary>The open list is at most this tall; longer lists scroll.</summary>
    public float MaxListHeight { get; set; } = 900;

    public string FontName { get; set; } = Rendering.Fonts.DefaultName;

    public float FontSize { get; set; } = 40;

    public Color ListColor { get; set; } = Color.White;

    public Color ItemTextColor { get; set; } = new(0.15f, 0.15f, 0.15f);

    public UIEvent<int> OnValueChanged { get; } = new();

    /// <summary>Calls bound in the template.</summary>
    public List<PersistentCall>? OnValueChangedCalls { get; set; }

    /// <summary>
    /// Also checks for destruction, because the list lives under the root canvas and can be
    /// destroyed without Hide being called.
    /// </summary>
    public bool IsExpanded => _list != null && !_list.IsDestroyed;

    /// <summary>The chosen option's index, -1 for none.</summary>
    public int Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>
    /// Updates the index and the caption as Value does, but raises no event.
    /// </summary>
    public void SetValueWithoutNotify(int value) => Set(value, notify: false);

    private void Set(int value, bool notify)
    {
        // With three options, 7 becomes 2 and -5 becomes -1; with no options every value becomes
        // -1. Options must therefore be filled before a value is set.
        value = Options.Count == 0 ? -1 : Math.Clamp(value, -1, Options.Count - 1);
        // An unchanged index raises no event, but the caption is still redrawn because the
        // option's text may have changed.
        if (value == _value)
        {
            RefreshShownValue();
            return;
        }
        _value = value;
        RefreshShownValue();
        if (notify) OnValueChanged.Invoke(_value);
    }

    public void AddOptions(IEnumerable<string> options)
    {
        foreach (var o in options) Options.Add(new OptionData(o));
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<OptionData> options)
    {
        Options.AddRange(options);
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        Options.Clear();
        // The choice is reset directly, so listeners of OnValueChanged are not told.
        _value = -1;
        RefreshShownValue();
    }

    protected internal override void Awake()
    {
        PersistentCall.BindAll(OnValueChangedCalls, OnValueChanged.AddPersistentCall, ToString());
        // References that are already assigned win; the children are searched by name only for
        // missing ones, and both may remain null.
        CaptionText ??= SceneObject.Transform.Find("Label")?.SceneObject.GetComponent<Text>();
        Placeholder ??= SceneObject.Transform.Find("Placeholder")?.SceneObject.GetComponent<Graphic>();
    }

    protected internal override void Start() => RefreshShownValue();

    protected internal override void OnDisable()
    {
        base.OnDisable();
        // The list and blocker are not children of this object, so they would stay on screen if it
        // were disabled without closing them.
        Hide();
    }

    protected internal override void OnDestroy() => Hide();

    /// <summary>
    /// Call this after editing Options directly, as the list itself reports no changes.
    /// </summary>
    public void RefreshShownValue()
    {
        // Pulls the index back if options were removed: index 4 with two options left becomes 1,
        // and with none left -1. No event is raised for this.
        if (_value >= Options.Count) _value = Options.Count - 1;
        var chosen = _value >= 0 && _value < Options.Count;
        if (CaptionText != null) CaptionText.Value = chosen ? Options[_value].Text : "";
        if (Placeholder != null) Placeholder.Enabled = !chosen;
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        if (IsExpanded) Hide();
        else Show();
    }

    /// <summary>Opens the list of options below the drop-down (above it when there is no room below).</summary>
    public void Show()
    {
        // Leaving early when already open keeps a second list and blocker from replacing the
        // references to the first, which Hide could then no longer destroy.
        if (IsExpanded || !IsInteractable()) return;
        var canvas = GetComponentInParent<Canvas>()?.RootCanvas;
        if (canvas == null) return;
        // Must come before WorldRect is read, since the list takes its position and width from
        // that rectangle.
        UISystem.Refresh();
        var root = canvas.SceneObject;
        var own = SceneObject.RectTransform!.WorldRect;
        var rowHeight = ItemHeight > 0 ? ItemHeight : MathF.Max(40, own.Height);

        // The blocker is parented before the list, so hierarchy order puts it above the rest of
        // the canvas but below the list. Its image is clear yet remains a raycast target, so a
        // click outside the list reaches its button and closes everything.
        _blocker = new SceneObject("Blocker", rect: true);
        _blocker.Transform.SetParent(root.Transform, false);
        _blocker.RectTransform!.StretchToParent();
        _blocker.AddComponent<Image>().Color = Color.Clear;
        _blocker.AddComponent<Button>().OnClick.AddListener(Hide);

        _list = new SceneObject("Dropdown List", rect: true);
        _list.Transform.SetParent(root.Transform, false);
        // Twenty rows of 60 need 1200 units, so the default limit cuts the list to 900 and the
        // rest is reached by scrolling.
        var listHeight = MathF.Min(MaxListHeight, rowHeight * Options.Count);
        var lrt = _list.RectTransform!;
        lrt.AnchorMin = Vector2.Zero;
        lrt.AnchorMax = Vector2.Zero;
        lrt.Pivot = new Vector2(0, 1);
        lrt.SizeDelta = new Vector2(own.Width, listHeight);
        var top = own.Y;
        // Y points up and the pivot is the list's upper left corner. With the drop-down spanning
        // 300 to 380 and a list 400 tall, opening below would end at -100, so the top moves to 780
        // and the list covers 380 to 780.
        if (top - listHeight < 0) top = own.YMax + listHeight;
        lrt.AnchoredPosition = new Vector2(own.X, top);
        _list.AddComponent<Image>().Color = ListColor;
        _list.AddComponent<RectMask>();
        var scroll = _list.AddComponent<ScrollRect>();
        scroll.Horizontal = false;

        var content = new SceneObject("Content", rect: true);
        content.Transform.SetParent(_list.Transform, false);
        var crt = content.RectTransform!;
        crt.AnchorMin = new Vector2(0, 1);
        crt.AnchorMax = new Vector2(1, 1);
        crt.Pivot = new Vector2(0.5f, 1);
        // The content has the full height of all rows, even when the list around it is shorter;
        // that difference is what ScrollRect scrolls through.
        crt.SizeDelta = new Vector2(0, rowHeight * Options.Count);
        var group = content.AddComponent<VerticalLayoutGroup>();
        group.ChildForceExpandHeight = false;
        scroll.Content = crt;

        for (var i = 0; i < Options.Count; i++)
        {
            // Each row's listener needs its own copy: a for loop has one shared variable, so
            // capturing i would make every row pass the final count.
            var index = i;
            var item = new SceneObject($"Item {i}", rect: true);
            item.Transform.SetParent(content.Transform, false);
            item.AddComponent<LayoutElement>().PreferredHeight = rowHeight;
            var bg = item.AddComponent<Image>();
            bg.Color = i == _value ? new Color(0.85f, 0.9f, 1f) : ListColor;
            item.AddComponent<Button>().OnClick.AddListener(() => Choose(index));
            var label = new SceneObject("Label", rect: true);
            label.Transform.SetParent(item.Transform, false);
            var lr = label.RectTransform!;
            lr.StretchToParent();
            lr.OffsetMin = new Vector2(24, 0);
            lr.OffsetMax = new Vector2(-24, 0);
            var t = label.AddComponent<Text>();
            t.Value = Options[i].Text;
            t.Font = FontName;
            t.FontSize = FontSize;
            t.Color = ItemTextColor;
            t.Alignment = TextAnchor.MiddleLeft;
            t.WordWrap = false;
            t.RichText = false;
            // The label lets the pointer through, so hits land on the row's image and its button.
            t.RaycastTarget = false;
        }
    }

    private void Choose(int index)
    {
        // Closing comes first, so listeners of the value change find the list closed, and one that
        // opens it again does not have it closed straight afterwards.
        Hide();
        Value = index;
    }

    /// <summary>Closes the open list.</summary>
    public void Hide()
    {
        // Either object may already be gone, for instance along with the canvas. Clearing the
        // fields makes repeated calls harmless, which matters because disabling, destroying and
        // choosing all end here.
        if (_list != null && !_list.IsDestroyed) SceneObject.Destroy(_list);
        if (_blocker != null && !_blocker.IsDestroyed) SceneObject.Destroy(_blocker);
        _list = null;
        _blocker = null;
    }
}
