using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Rendering;

namespace MakeoverRun.Engine.UI;

/// <summary>
/// A pressable element: tints its target graphic and shrinks a little while held, and runs <see cref="onClick"/>
/// when a press is released over it. A button that is not interactable (itself or through a <see cref="CanvasGroup"/>)
/// shows the disabled tint and ignores the pointer.
/// </summary>
public sealed class Button : MonoBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
{
    private bool _held, _over, _hovered, _scaled;
    private Vector3 _restScale;
    private bool _interactable = true;

    public ClickEvent onClick { get; } = new();

    /// <summary>The graphic that shows the state; the image on the same object when unset.</summary>
    public Graphic? targetGraphic { get; set; }

    public bool interactable { get => _interactable; set { _interactable = value; if (!value) Release(); ApplyState(); } }

    public Color normalColor { get; set; } = Color.white;
    /// <summary>Tint while the pointer rests over it without pressing (the desktop mouse).</summary>
    public Color highlightedColor { get; set; } = new(0.94f, 0.94f, 0.94f);
    public Color pressedColor { get; set; } = new(0.82f, 0.82f, 0.82f);
    public Color disabledColor { get; set; } = new(0.62f, 0.62f, 0.62f, 0.85f);

    /// <summary>Scale while held; 1 turns the squeeze off.</summary>
    public float pressedScale { get; set; } = 0.94f;

    /// <summary>True while the pointer that pressed it is down and over it.</summary>
    public bool isPressed => _held && _over;

    /// <summary>Interactable here and in every group above.</summary>
    public bool IsInteractable()
    {
        if (!_interactable || !isActiveAndEnabled) return false;
        var groups = GroupsAbove();
        for (int i = 0; i < groups.Count; i++)
            if (!groups[i].interactable) return false;
        return true;
    }

    // The groups on this object and its ancestors, found again only when the world changed shape (a parent or a
    // component came or went), since every frame's state update asks for them.
    private readonly List<CanvasGroup> _groups = new();
    private int _groupsVersion = -1;

    protected internal override void OnCloned(Component original) => _groupsVersion = -1;

    private List<CanvasGroup> GroupsAbove()
    {
        var host = OwnerHost;
        if (host is not null && host.StructureVersion == _groupsVersion) return _groups;
        _groups.Clear();
        for (var t = transform; t is not null; t = t.parent)
        {
            var g = t.gameObject.GetComponent<CanvasGroup>();
            if (g is not null) _groups.Add(g);
        }
        _groupsVersion = host?.StructureVersion ?? -1;
        return _groups;
    }

    protected override void Awake() => targetGraphic ??= gameObject.GetComponent<Graphic>();

    protected override void OnEnable() => ApplyState();

    protected override void OnDisable()
    {
        Release();
        ApplyState();
    }

    protected override void Update() => ApplyState();

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        _held = true;
        _over = true;
        ApplyState();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        Release();
        ApplyState();
    }

    public void OnPointerEnter(PointerEventData eventData) { _over = true; _hovered = true; ApplyState(); }

    public void OnPointerExit(PointerEventData eventData) { _over = false; _hovered = false; ApplyState(); }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        onClick.Invoke();
    }

    private void Release()
    {
        _held = false;
        _over = false;
        _hovered = false;
    }

    private void ApplyState()
    {
        var tint = !IsInteractable() ? disabledColor : isPressed ? pressedColor : _hovered && !_held ? highlightedColor : normalColor;
        if (targetGraphic is not null && targetGraphic) targetGraphic.SetTint(tint);
        bool wantScaled = isPressed && pressedScale != 1f;
        if (wantScaled == _scaled || !IsAttached) return;
        var t = transform;
        if (wantScaled)
        {
            _restScale = t.localScale;
            t.localScale = _restScale * pressedScale;
        }
        else t.localScale = _restScale;
        _scaled = wantScaled;
    }
}
