/*
 * Checks what UIBaseButton gives the buttons built on it: the look of each state, the click
 * broadcast, the resting scale and position, and the link to a surrounding list. Most tests build
 * a button with ButtonFixture, whose resting scale is 2 and whose sprites are named after their
 * states, then set the state and read the renderer and transform. The look tests need no frame
 * step because setting the state applies it at once; the orientation and list tests step the host
 * first.
 */
using Velmora.Platform;
using Velmora.VelmoraGUI;
using static Velmora.VelmoraGUI.UIBaseButton;

namespace Velmora.Tests.Gui;

[Collection("Engine")]
public sealed class UIBaseButtonTests
{
    /// <summary>
    /// A scaled-down state is drawn at 0.9 of the resting scale, so 2 becomes 1.8; with scaleDown
    /// off it stays 2. Only DISABLE fades, to an alpha of 0.49.
    /// </summary>
    [Theory]
    [InlineData(BUTTON_STATE.NORMAL, true, 1f, "normal", 2f)]
    [InlineData(BUTTON_STATE.ENABLE, true, 1f, "pressed", 1.8f)]
    [InlineData(BUTTON_STATE.DISABLE, true, 0.49f, "disabled", 1.8f)]
    [InlineData(BUTTON_STATE.ENABLE, false, 1f, "pressed", 2f)]
    [InlineData(BUTTON_STATE.DISABLE, false, 0.49f, "disabled", 2f)]
    public void Each_state_has_its_look(BUTTON_STATE look, bool scaleDown, float alpha, string sprite, float scale)
    {
        using var host = new TestHost();
        var button = ButtonFixture.Make<UIBaseButton>();
        button.scaleDown = scaleDown;
        SpriteRenderer sr = button.SpriteRenderer!;
        // Three different channel values make any change to the colour itself visible, since a
        // state may alter only the alpha.
        sr.color = new Color(0.2f, 0.4f, 0.6f, 1f);

        button.state = look;

        Assert.Equal(alpha, sr.color.a, 3);
        Assert.Equal((0.2f, 0.4f, 0.6f), (sr.color.r, sr.color.g, sr.color.b));
        Assert.Equal(sprite, sr.sprite!.name);
        Assert.Equal(scale, button.transform.localScale.x, 4);
    }

    [Fact]
    public void Hover_changes_nothing_and_normal_brings_the_resting_look_back()
    {
        using var host = new TestHost();
        var button = ButtonFixture.Make<UIBaseButton>();
        button.state = BUTTON_STATE.DISABLE;
        // HOVER is set on top of DISABLE because that look differs from the resting one. Had it
        // started from NORMAL, a hover that reset the look would pass unnoticed.
        button.state = BUTTON_STATE.HOVER;
        Assert.Equal("disabled", button.SpriteRenderer!.sprite!.name);
        Assert.Equal(1.8f, button.transform.localScale.x, 4);

        button.state = BUTTON_STATE.NORMAL;
        Assert.Equal("normal", button.SpriteRenderer!.sprite!.name);
        Assert.Equal(1f, button.SpriteRenderer!.color.a);
        // The scale is back at exactly 2, so the shrink is taken from the stored resting scale and
        // does not build up over state changes.
        Assert.Equal(2f, button.transform.localScale.x, 4);
    }

    [Fact]
    public void A_state_without_its_sprite_keeps_the_one_shown()
    {
        using var host = new TestHost();
        // Without icons the pressed state has no sprite to show. The renderer must keep its
        // picture rather than be set to null, which would make the button vanish.
        var button = ButtonFixture.Make<UIBaseButton>(withIcons: false);
        button.state = BUTTON_STATE.ENABLE;
        Assert.Equal("normal", button.SpriteRenderer!.sprite!.name);
        button.state = BUTTON_STATE.NORMAL;
        Assert.Equal("normal", button.SpriteRenderer!.sprite!.name);
    }

    [Fact]
    public void The_child_takes_the_state_sprite_only_when_asked()
    {
        using var host = new TestHost();
        var button = ButtonFixture.Make<UIBaseButton>();
        var child = new GameObject("Icon");
        child.transform.SetParent(button.transform, false);
        SpriteRenderer icon = child.AddComponent<SpriteRenderer>();

        button.state = BUTTON_STATE.ENABLE;
        // changeSpriteInChild is off by default, so a child with its own picture is left alone.
        Assert.Null(icon.sprite);

        button.changeSpriteInChild = true;
        button.state = BUTTON_STATE.DISABLE;
        Assert.Equal("disabled", icon.sprite!.name);
    }

    [Fact]
    public void A_button_without_a_picture_only_changes_its_scale()
    {
        using var host = new TestHost();
        // There is no renderer of any kind here, so a state change must cope with both being
        // absent. The resting scale is 1, hence 0.9.
        var go = new GameObject("Bare");
        var button = go.AddComponent<UIBaseButton>();
        button.state = BUTTON_STATE.ENABLE;
        Assert.Equal(0.9f, go.transform.localScale.x, 4);
    }

    [Fact]
    public void A_screen_space_image_takes_the_look_when_there_is_no_sprite_renderer()
    {
        using var host = new TestHost();
        var go = new GameObject("Image");
        // The image is added before the button, so it is already there when the button looks for
        // something to draw on.
        Image image = go.AddComponent<Image>();
        image.sprite = ButtonFixture.Normal;
        var button = go.AddComponent<UIBaseButton>();
        button.disableIcon = ButtonFixture.Disabled;

        button.state = BUTTON_STATE.DISABLE;
        Assert.Same(image, button.canvasRenderer);
        Assert.Equal("disabled", image.sprite!.name);
        Assert.Equal(0.49f, image.color.a, 3);
    }

    /// <summary>
    /// Only DISABLE with sendActionOnDisable off stays silent. The flag makes no difference to the
    /// expected sender, which is the button itself.
    /// </summary>
    [Theory]
    [InlineData(BUTTON_STATE.NORMAL, false, true)]
    [InlineData(BUTTON_STATE.ENABLE, false, true)]
    [InlineData(BUTTON_STATE.DISABLE, false, false)]
    [InlineData(BUTTON_STATE.DISABLE, true, true)]
    public void The_click_is_broadcast_unless_disabled_and_silent(BUTTON_STATE look, bool sendActionOnDisable, bool broadcast)
    {
        using var host = new TestHost();
        var button = ButtonFixture.Make<UIBaseButton>();
        button.state = look;
        button.sendActionOnDisable = sendActionOnDisable;
        var senders = new List<object?>();
        EventHandler listener = (s, _) => senders.Add(s);
        UIBaseButton.ButtonClicked += listener;
        try { button.ButtonClick(); }
        finally { UIBaseButton.ButtonClicked -= listener; }
        Assert.Equal(broadcast ? [button] : [], senders);
    }

    [Fact]
    public void The_resting_scale_follows_every_orientation_change()
    {
        using var host = new TestHost();
        var button = ButtonFixture.Make<UIBaseButton>();
        Assert.Equal(2f, button.InitialScale.x);
        // Moving and scaling the transform does not by itself change the resting values. They are
        // taken again when the orientation listener reports in the next frame, so InitialScale
        // goes from 2 to 3.
        button.transform.localScale = new Vector3(3f, 3f, 1f);
        button.transform.localPosition = new Vector3(1f, 2f, 0f);

        new GameObject("Watcher").AddComponent<Velmora.Utils.OrientationListener>();
        host.Step();

        Assert.Equal(3f, button.InitialScale.x);
        Assert.Equal(new Vector3(1f, 2f, 0f), button.InitialPosition);
    }

    /// <summary>
    /// Logs the list calls a button makes, including the moveList flag, in the order they arrive.
    /// </summary>
    sealed class RecordingList : UIBaseListView
    {
        public readonly List<string> Calls = new();
        public override void BlockListMoving(RaycastHit2D hit) => Calls.Add("Block");
        public override void UnblockListMoving(RaycastHit2D hit, bool moveList) => Calls.Add("Unblock " + moveList);
        public override void TouchUp(RaycastHit2D hit) => Calls.Add("TouchUp");
    }

    [Fact]
    public void A_button_inside_a_list_hands_its_touch_over_and_lies_in_front_of_the_list()
    {
        using var host = new TestHost();
        var listObject = new GameObject("List");
        listObject.transform.position = new Vector3(0f, 0f, 5f);
        RecordingList list = listObject.AddComponent<RecordingList>();
        // The row puts a level between list and button, so the button has to search further up
        // than its direct parent.
        var row = new GameObject("Row");
        row.transform.SetParent(listObject.transform, false);
        var button = ButtonFixture.Make<UIButtonClick>(parent: row.transform);
        button.transform.localPosition = new Vector3(1f, 2f, 0f);
        host.Step();

        Assert.Same(list, button.List);
        // With the list at z 5, the button's local z goes from 0 to 4, while x and y keep their
        // values.
        Assert.Equal(new Vector3(1f, 2f, 4f), button.transform.localPosition);

        button.OnPressed(ButtonFixture.On(button));
        button.OnPanned(ButtonFixture.On(button));
        button.OnReleased(ButtonFixture.On(button));
        // The press holds the list still, the pan lets it move again with moveList true, and the
        // release is passed on as TouchUp.
        Assert.Equal(["Block", "Unblock True", "TouchUp"], list.Calls);
    }

    [Fact]
    public void A_button_outside_any_list_keeps_its_touch_area_when_asked_to_drop_it()
    {
        using var host = new TestHost();
        var button = ButtonFixture.Make<UIButtonClick>();
        host.Step();
        // With no list found, the request is ignored. Dropping the collider here would leave the
        // button unable to take touches.
        button.DisableCollider();
        Assert.True(button.GetComponent<BoxCollider2D>()!.enabled);
    }
}
