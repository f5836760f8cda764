/*
 * Checks the course of TextFade's alpha frame by frame, including that it comes to rest.
 */
using Velmora.Guitar;
using Velmora.Platform;

namespace Velmora.Tests.App;

[Collection("Engine")]
public sealed class TextFadeTests
{
    [Fact]
    public void The_text_fades_in_from_clear_to_just_short_of_opaque_white_over_a_second()
    {
        using var host = new TestHost();
        var go = new GameObject("Text");
        // The object stays inactive until the text is red, so the white seen after activation must
        // come from the fade.
        go.SetActive(false);
        TextRenderer text = go.AddComponent<TextRenderer>();
        text.color = Color.red;
        go.AddComponent<TextFade>();
        go.SetActive(true);
        Assert.Equal(new Color(1f, 1f, 1f, 0f), text.color);
        host.Step(31);
        Assert.InRange(text.color.a, 0.45f, 0.55f);
        host.Step(60);
        float last = text.color.a;
        Assert.True(last > 0.95f && last < 1f, "last alpha " + last);
        host.Step(10);
        Assert.Equal(last, text.color.a);
    }
}
