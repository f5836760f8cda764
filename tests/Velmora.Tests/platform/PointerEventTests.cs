/*
 * Feeds simulated touches and mouse moves through the host and compares the exact sequence of
 * pointer events that components receive. Button makes a 2×2 hit area with an Element that logs
 * its events; Dragger logs drag events with their pixel x. The static Element.Calls list is shared
 * by all elements, so order across objects can be checked, but a test that uses it must clear it
 * first. The "Engine" collection keeps such tests from running at the same time.
 */
using Velmora.Platform;

namespace Velmora.Tests.Platform;

[Collection("Engine")]
public sealed class PointerEventTests
{
    sealed class Element : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, IPointerClickHandler
    {
        public static readonly List<string> Calls = new();
        public void OnPointerDown(PointerEventData e) => Calls.Add(name + " down");
        public void OnPointerUp(PointerEventData e) => Calls.Add(name + " up");
        public void OnPointerEnter(PointerEventData e) => Calls.Add(name + " enter");
        public void OnPointerExit(PointerEventData e) => Calls.Add(name + " exit");
        public void OnPointerClick(PointerEventData e) => Calls.Add(name + " click " + e.clickCount);
    }

    sealed class Dragger : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        /// <summary>
        /// Held per instance, unlike Element.Calls, so it starts empty with each new Dragger.
        /// </summary>
        public readonly List<string> calls = new();
        public void OnBeginDrag(PointerEventData e) => calls.Add("begin " + e.position.x);
        public void OnDrag(PointerEventData e) => calls.Add("drag " + e.position.x);
        public void OnEndDrag(PointerEventData e) => calls.Add("end " + e.position.x);
    }

    static GameObject Button(string name, float x, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent is not null) go.transform.SetParent(parent);
        // Set after parenting, so x is a world position whatever the parent is.
        go.transform.position = new Vector3(x, 0, 0);
        go.AddComponent<BoxCollider2D>().size = new Vector2(2, 2);
        go.AddComponent<Element>();
        return go;
    }

    [Fact]
    public void Down_and_up_on_the_same_element_click()
    {
        using var host = new TestHost();
        host.AddMainCamera();
        Element.Calls.Clear();
        Button("A", 0);
        host.Press(new Vector2(0, 0));
        // Still inside A, which spans -1 to 1, so the move neither sends an exit nor spoils the
        // click.
        host.MoveTo(new Vector2(0.5f, 0));
        host.Release(new Vector2(0.5f, 0));
        Assert.Equal(["A enter", "A down", "A up", "A click 1", "A exit"], Element.Calls);
    }

    [Fact]
    public void Lifting_over_another_element_does_not_click_and_crossing_sends_exit_and_enter()
    {
        using var host = new TestHost();
        host.AddMainCamera();
        Element.Calls.Clear();
        Button("A", -2);
        Button("B", 2);
        host.Press(new Vector2(-2, 0));
        // A gap between A (-3 to -1) and B (1 to 3), so A is left before B is entered.
        host.MoveTo(new Vector2(0, 0));
        host.MoveTo(new Vector2(2, 0));
        host.Release(new Vector2(2, 0));
        // The up goes to A, where the press began, although the pointer is over B; B gets neither
        // an up nor a click.
        Assert.Equal(["A enter", "A down", "A exit", "B enter", "A up", "B exit"], Element.Calls);
    }

    [Fact]
    public void Enter_and_exit_follow_the_parent_chain_and_the_mouse_hovers()
    {
        using var host = new TestHost();
        host.AddMainCamera();
        Element.Calls.Clear();
        var panel = new GameObject("Panel");
        // The panel has no collider and is entered only through its children.
        panel.AddComponent<Element>();
        Button("A", -2, panel.transform);
        Button("B", 2, panel.transform);
        host.Platform.MousePosition = host.WorldToScreen(new Vector3(-2, 0));
        host.Step();
        host.Platform.MousePosition = host.WorldToScreen(new Vector3(2, 0));
        host.Step();
        host.Platform.MousePosition = host.WorldToScreen(new Vector3(6, 0));
        host.Step();
        // Enter and exit run from child to parent. Moving from A to B sends nothing to Panel,
        // which is an ancestor of both; it exits only when the mouse reaches empty space at x = 6.
        Assert.Equal(["A enter", "Panel enter", "A exit", "B enter", "B exit", "Panel exit"], Element.Calls);
        Assert.False(EventSystem.current.IsPointerOverGameObject());
    }

    [Fact]
    public void Drag_begins_past_the_threshold_and_ends_on_lift()
    {
        using var host = new TestHost();
        host.AddMainCamera();
        var go = new GameObject("Swipe");
        go.AddComponent<BoxCollider2D>().size = new Vector2(10, 10);
        var drag = go.AddComponent<Dragger>();
        host.TouchScreen(0, new Vector2(600, 300), TouchPhase.Began);
        host.TouchScreen(0, new Vector2(605, 300), TouchPhase.Moved);
        host.TouchScreen(0, new Vector2(612, 300), TouchPhase.Moved);
        host.TouchScreen(0, new Vector2(650, 300), TouchPhase.Moved);
        host.TouchScreen(0, new Vector2(650, 300), TouchPhase.Ended);
        // A 5 px move from 600 starts nothing. At 12 px, begin and the first drag arrive together,
        // both with the current position and not the starting one. Lifting at 650 sends an end
        // without another drag.
        Assert.Equal(["begin 612", "drag 612", "drag 650", "end 650"], drag.calls);
    }

    [Fact]
    public void Disabled_handlers_are_passed_over_to_the_parent()
    {
        using var host = new TestHost();
        host.AddMainCamera();
        Element.Calls.Clear();
        var panel = new GameObject("Panel");
        panel.AddComponent<Element>();
        GameObject a = Button("A", 0, panel.transform);
        // Only the handler is disabled. A's collider still takes the hit, and the events go up to
        // the nearest enabled handler, Panel, which also gets the click.
        a.GetComponent<Element>()!.enabled = false;
        host.Press(Vector2.zero);
        host.Release();
        Assert.Equal(["Panel enter", "Panel down", "Panel up", "Panel click 1", "Panel exit"], Element.Calls);
    }
}
