using System.Numerics;

namespace Vokar.Engine.UI;

/// <summary>
/// Routes the frame's input to the UI, before the frame's updates: hover enter/exit, press, release,
/// click (press and release on the same object, no drag between), drags past the threshold (a drag
/// cancels the press, so a drag that starts on a tile in a scroll view scrolls the view), the wheel to the
/// nearest scroll handler, and typed text and keys to the selected object. Handlers are looked for on the
/// hit object and then up its ancestors. Nothing is dispatched unless the current <see cref="EventSystem"/>
/// is enabled. Added to a runtime once, by the first event system.
/// </summary>
public sealed class UIInputSystem : IEarlyRuntimeSystem, IRuntimeSystem
{
    private readonly Runtime runtime;
    private readonly List<EventSystem> eventSystems = new(4);
    private readonly PointerEventData data = new();
    private List<GameObject> hoverChain = new(16);
    private List<GameObject> nextChain = new(16);
    private GameObject? pressHandlerClick;
    private bool pressInProgress;
    private Vector2 lastPosition;

    private readonly Action<ITextInputHandler, PointerEventData> textInputCall;

    private UIInputSystem(Runtime runtime)
    {
        this.runtime = runtime;
        navigation = new KeyboardNavigation(runtime);
        textInputCall = (h, _) => h.OnTextInput(this.runtime.input);
    }

    /// <summary>The system of a runtime, added on first use.</summary>
    public static UIInputSystem For(Runtime runtime) =>
        runtime.GetSystem<UIInputSystem>() ?? runtime.AddSystem(new UIInputSystem(runtime));

    /// <summary>Focus and presses from the keyboard (Tab, arrows, Enter, Space, Escape).</summary>
    public KeyboardNavigation navigation { get; }

    /// <summary>The dispatcher that decides whether input flows (it may be disabled), or null.</summary>
    public EventSystem? currentEventSystem => eventSystems.Count > 0 ? eventSystems[^1] : null;

    /// <summary>The top-most raycast target under the pointer this frame, or null.</summary>
    public GameObject? hoveredObject => data.pointerCurrentRaycast;

    /// <summary>The object that receives typed text and keys, or null.</summary>
    public GameObject? selectedObject { get; private set; }

    /// <summary>The pointer data of the current press or hover (read-only use).</summary>
    public PointerEventData pointer => data;

    /// <summary>
    /// Raised with the object whose click handler a click reached, just before the handler runs, when the
    /// control there takes it (an interactable one): one place to give every control its feedback sound.
    /// </summary>
    public event Action<GameObject>? clicked;

    internal void Register(EventSystem system)
    {
        eventSystems.Remove(system);
        eventSystems.Add(system);
    }

    internal void Unregister(EventSystem system) => eventSystems.Remove(system);

    /// <summary>Moves keyboard focus (null clears it).</summary>
    public void SetSelected(GameObject? go)
    {
        if (go == selectedObject) return;
        var old = selectedObject;
        selectedObject = go;
        if (old != null && !old.destroyed) Execute<IDeselectHandler>(old, static (h, _) => h.OnDeselect());
        if (go != null) Execute<ISelectHandler>(go, static (h, _) => h.OnSelect());
    }

    public void EarlyTick(FrameTime time)
    {
        var es = currentEventSystem;
        if (es == null || !es.isActiveAndEnabled)
        {
            CancelPointer();
            return;
        }
        var input = runtime.input;
        data.scrollDelta = input.wheelDelta;
        data.used = false;
        GameObject? hit;
        if (input.pointerEvents.Count > 0)
        {
            // Presses and releases in the order they happened, each where it happened; then the pointer where it is now.
            foreach (var e in input.pointerEvents)
            {
                hit = PointAt(e.position, true);
                if (e.down) Press(hit);
                else if (pressInProgress)
                {
                    if (data.pointerDrag != null) DragStep(es);
                    Release(hit);
                }
            }
            hit = PointAt(input.pointerPosition, input.pointerInside);
            if (pressInProgress)
            {
                if (data.pointerDrag != null) DragStep(es);
                if (!input.pointerHeld) Release(hit);
            }
        }
        else
        {
            hit = PointAt(input.pointerPosition, input.pointerInside);
            if (input.pointerDown) Press(hit);
            if (pressInProgress)
            {
                if (data.pointerDrag != null) DragStep(es);
                if (input.pointerUp || !input.pointerHeld) Release(hit);
            }
        }
        if (input.wheelDelta != 0f && hit != null)
        {
            var scroll = FindHandler<IScrollHandler>(hit);
            if (scroll != null) Execute<IScrollHandler>(scroll, static (h, e) => h.OnScroll(e));
        }
        // A text field being typed into keeps the keys to itself (an Escape that ends the typing included).
        var typing = selectedObject != null && !selectedObject.destroyed && FindHandler<ITextInputHandler>(selectedObject) != null;
        if (selectedObject != null && (input.typedText.Count > 0 || input.keysPressed.Count > 0))
        {
            if (selectedObject.destroyed || !selectedObject.activeInHierarchy) SetSelected(null);
            else Execute(selectedObject, textInputCall);
        }
        if (!typing) navigation.Tick(input);
    }

    // Moves the pointer data to a point and returns the top-most target there (hover follows).
    private GameObject? PointAt(Vector2 position, bool inside)
    {
        data.delta = position - lastPosition;
        data.position = position;
        lastPosition = position;
        var hit = inside ? UIRaycaster.Raycast(runtime, position) : null;
        UpdateHover(hit);
        return hit;
    }

    private void Press(GameObject? hit)
    {
        pressInProgress = true;
        data.pressed = true;
        data.pressPosition = data.position;
        data.pointerPressRaycast = hit;
        data.eligibleForClick = true;
        data.dragging = false;
        data.pointerPress = null;
        data.pointerDrag = null;
        pressHandlerClick = null;
        if (hit == null)
        {
            SetSelected(null);
            return;
        }
        SetSelected(FindHandler<ISelectHandler>(hit));
        var down = FindHandler<IPointerDownHandler>(hit);
        pressHandlerClick = FindHandler<IPointerClickHandler>(hit);
        data.pointerPress = down ?? pressHandlerClick;
        if (down != null) Execute<IPointerDownHandler>(down, static (h, e) => h.OnPointerDown(e));
        data.pointerDrag = FindHandler<IDragHandler>(hit);
    }

    private void DragStep(EventSystem es)
    {
        var drag = data.pointerDrag!;
        if (drag.destroyed || !drag.activeInHierarchy)
        {
            data.pointerDrag = null;
            data.dragging = false;
            return;
        }
        var began = false;
        if (!data.dragging)
        {
            if (Vector2.Distance(data.position, data.pressPosition) < es.dragThreshold) return;
            data.dragging = true;
            data.eligibleForClick = false;
            // The press belongs to a control other than the one dragged: release it without a click.
            if (data.pointerPress != null && data.pointerPress != drag)
            {
                Execute<IPointerUpHandler>(data.pointerPress, static (h, e) => h.OnPointerUp(e));
                data.pointerPress = null;
            }
            Execute<IBeginDragHandler>(drag, static (h, e) => h.OnBeginDrag(e));
            began = true;
        }
        if (began || data.delta != Vector2.Zero) Execute<IDragHandler>(drag, static (h, e) => h.OnDrag(e));
    }

    private void Release(GameObject? hit)
    {
        pressInProgress = false;
        data.pressed = false;
        var press = data.pointerPress;
        if (press != null && !press.destroyed) Execute<IPointerUpHandler>(press, static (h, e) => h.OnPointerUp(e));
        if (data.eligibleForClick && pressHandlerClick != null && hit != null && !pressHandlerClick.destroyed &&
            FindHandler<IPointerClickHandler>(hit) == pressHandlerClick)
        {
            var control = pressHandlerClick.GetComponent<Selectable>();
            if (control == null || control.IsInteractable()) clicked?.Invoke(pressHandlerClick);
            Execute<IPointerClickHandler>(pressHandlerClick, static (h, e) => h.OnPointerClick(e));
        }
        if (data.dragging && data.pointerDrag != null && !data.pointerDrag.destroyed)
        {
            Execute<IEndDragHandler>(data.pointerDrag, static (h, e) => h.OnEndDrag(e));
        }
        data.dragging = false;
        data.pointerPress = null;
        data.pointerDrag = null;
        data.eligibleForClick = false;
        pressHandlerClick = null;
    }

    private void CancelPointer()
    {
        if (pressInProgress)
        {
            if (data.dragging && data.pointerDrag != null && !data.pointerDrag.destroyed)
            {
                Execute<IEndDragHandler>(data.pointerDrag, static (h, e) => h.OnEndDrag(e));
            }
            if (data.pointerPress != null && !data.pointerPress.destroyed)
            {
                Execute<IPointerUpHandler>(data.pointerPress, static (h, e) => h.OnPointerUp(e));
            }
        }
        pressInProgress = false;
        data.pressed = false;
        data.dragging = false;
        data.pointerPress = null;
        data.pointerDrag = null;
        pressHandlerClick = null;
        UpdateHover(null);
    }

    private void UpdateHover(GameObject? hit)
    {
        if (hit == data.pointerCurrentRaycast && (hit == null || !hit.destroyed)) return;
        data.pointerCurrentRaycast = hit;
        nextChain.Clear();
        for (var t = hit?.transform; t != null; t = t.parent) nextChain.Add(t.gameObject);
        for (var i = 0; i < hoverChain.Count; i++)
        {
            var go = hoverChain[i];
            if (!nextChain.Contains(go) && !go.destroyed) ExecuteOn<IPointerExitHandler>(go, static (h, e) => h.OnPointerExit(e));
        }
        for (var i = nextChain.Count - 1; i >= 0; i--)
        {
            var go = nextChain[i];
            if (!hoverChain.Contains(go)) ExecuteOn<IPointerEnterHandler>(go, static (h, e) => h.OnPointerEnter(e));
        }
        (hoverChain, nextChain) = (nextChain, hoverChain);
    }

    /// <summary>The hit object or its nearest ancestor with an enabled component implementing T.</summary>
    public static GameObject? FindHandler<T>(GameObject go) where T : class
    {
        for (var t = go.transform; t != null; t = t.parent)
        {
            var components = t.gameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c is T && c.isActiveAndEnabled && !c.destroyed) return t.gameObject;
            }
        }
        return null;
    }

    private void Execute<T>(GameObject go, Action<T, PointerEventData> call) where T : class => ExecuteOn(go, call);

    private void ExecuteOn<T>(GameObject go, Action<T, PointerEventData> call) where T : class
    {
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is not T handler || !c.isActiveAndEnabled || c.destroyed) continue;
            try
            {
                call(handler, data);
            }
            catch (Exception e)
            {
                runtime.log.Error($"{go.name}: {c.GetType().Name} failed to handle {typeof(T).Name}: {e}");
            }
        }
    }

    public void Tick(FrameTime time)
    {
    }

    public void OnDestroyed(object target)
    {
        switch (target)
        {
            case EventSystem es:
                eventSystems.Remove(es);
                break;
            case GameObject go:
                if (selectedObject == go) selectedObject = null;
                navigation.Forget(go);
                if (data.pointerPress == go) data.pointerPress = null;
                if (data.pointerDrag == go) data.pointerDrag = null;
                if (pressHandlerClick == go) pressHandlerClick = null;
                if (data.pointerCurrentRaycast == go) data.pointerCurrentRaycast = null;
                hoverChain.Remove(go);
                break;
        }
    }
}
