/*
 * Checks when the rating pop-up appears, what its three buttons store and where it sits on the
 * screen. Launch imitates a new run by setting the launch counter and the stored answer and then
 * asking RateUsManager again; ClickPopUp answers through a real tap. Answers are read back from
 * the settings, and for a final answer also from the stored document.
 */
using Velmora.Guitar;
using Velmora.Platform;
using SV = Velmora.Guitar.Settings.SettingsValuesNames;

namespace Velmora.Tests.App;

[Collection("Engine")]
public sealed class RateUsManagerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each one boots its own app
    /// on its own host and disposes it afterwards.
    /// </summary>
    readonly TestHost host = new();
    readonly GameManager manager;

    public RateUsManagerTests()
    {
        manager = AppStart.Boot(host);
    }

    public void Dispose() => host.Dispose();

    /// <summary>A new run at a launch count with a stored answer: the check looks again.</summary>
    bool Launch(int counter, RateUsManager.PopUpStates state = RateUsManager.PopUpStates.NotShowed)
    {
        // A pop-up left from an earlier call has to be gone before the check, or the comparison
        // with Current below would see the old one. The step lets the closing take effect.
        RateUsPopUp.Current?.Close();
        host.Step();
        // The check runs once a run and this static flag remembers it; without clearing it a
        // second call could not show anything.
        RateUsManager.isChecked = false;
        manager.Settings.SetValue(SV.LaunchCounter, counter);
        manager.Settings.SetValue(SV.RateUSPopUpStates, (int)state);
        bool shown = RateUsManager.CheckShowPopUp();
        Assert.Equal(shown, RateUsPopUp.Current is not null);
        return shown;
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(5, true)]
    [InlineData(10, true)]
    [InlineData(15, true)]
    [InlineData(1, false)]
    [InlineData(3, false)]
    [InlineData(4, false)]
    [InlineData(6, false)]
    public void The_pop_up_asks_on_the_second_launch_and_every_fifth(int counter, bool shown) => Assert.Equal(shown, Launch(counter));

    [Theory]
    [InlineData("RateUsDont", 1)]
    [InlineData("RateUsYes", 3)]
    public void After_never_or_a_rating_it_never_asks_again(string button, int stored)
    {
        Assert.True(Launch(2));
        ClickPopUp(button);
        Assert.Equal(stored, manager.Settings.GetIntValue(SV.RateUSPopUpStates));
        Assert.Contains("<string>" + stored + "</string>", KeyValueStore.GetString(GameManager.SETTINGS_KEY, ""));
        // These are launch counts at which an unanswered pop-up would ask, so a false result comes
        // from the stored answer and not from the counter.
        foreach (int counter in new[] { 5, 10, 15, 20 }) Assert.False(Launch(counter, (RateUsManager.PopUpStates)stored));
        // Only the rating button may open the store page; the refusal must leave it unopened.
        Assert.Equal(button == "RateUsYes", Application.openedUrls.Contains(AppLinks.Current.StorePage));
    }

    [Fact]
    public void After_later_it_asks_at_the_next_fifth_launch_and_only_once_a_run()
    {
        Assert.True(Launch(2));
        ClickPopUp("RateUsNo");
        Assert.Equal(2, manager.Settings.GetIntValue(SV.RateUSPopUpStates));
        // Launch 3 is no asking launch, so a postponed answer stays quiet until launch 5.
        Assert.False(Launch(3, RateUsManager.PopUpStates.ShowAgain));
        Assert.True(Launch(5, RateUsManager.PopUpStates.ShowAgain));
        RateUsPopUp.Current!.Close();
        host.Step();
        // Coming back to a mode in the same run does not ask again.
        Assert.False(RateUsManager.CheckShowPopUp());
    }

    [Fact]
    public void The_pop_up_sits_in_front_of_the_camera_at_a_quarter_of_its_half_height()
    {
        Assert.True(Launch(2));
        Camera cam = Camera.main!;
        Transform popUp = RateUsPopUp.Current!.transform;
        Assert.Equal(cam.transform, popUp.parent);
        Assert.Equal(new Vector3(0f, 0f, 10f), popUp.localPosition);
        // The scale follows the camera: an orthographic size of 6 would give 1.5.
        Assert.Equal(cam.orthographicSize / 4f, popUp.localScale.x, 5);
        LayoutAssert.InsideAndApart(popUp, ViewOf(cam), "Backdrop");
    }

    static Rect ViewOf(Camera cam)
    {
        Vector3 p = cam.transform.position;
        // The orthographic size is half the view height. With size 4 and aspect 1.5 the half width
        // is 6, and the rectangle is 12 wide and 8 high.
        float h = cam.orthographicSize, w = h * cam.aspect;
        return new Rect(p.x - w, p.y - h, 2f * w, 2f * h);
    }

    void ClickPopUp(string button)
    {
        GameObject b = RateUsPopUp.Current!.transform.Find(button)!.gameObject;
        // Tests first that the button's own collider is the one hit at its centre. If something
        // covered it, the test fails here with the name of the covering object instead of later
        // with a missing answer.
        Physics2D.HitTest(host.WorldToScreen(b.GetComponent<BoxCollider2D>()!.bounds.center), out RaycastHit2D hit);
        Assert.Equal(b.name, hit.collider?.gameObject.name);
        host.Tap(b.GetComponent<BoxCollider2D>()!.bounds.center);
        host.Step();
    }
}
