/*
 * Follows one UIMessage from its pool through Init, which names, parents and colours it, to the
 * end of its fade.
 */
using Velmora.Guitar;
using Velmora.Platform;
using Velmora.Utils;

namespace Velmora.Tests.App;

[Collection("Engine")]
public sealed class UIMessageTests
{
    [Fact]
    public void A_message_shows_orange_in_the_camera_s_container_and_goes_back_to_its_pool_after_100_frames()
    {
        using var host = new TestHost();
        // The camera must exist before Init, because the message's container hangs beneath it.
        host.AddMainCamera();
        GameObject template = Resources.Load<GameObject>(UIMessage.TEMPLATE)!;
        ObjectPool.CreatePool(template, 2);
        UIMessage message = ObjectPool.Spawn(template, Vector3.zero).GetComponent<UIMessage>()!;
        message.Init("Your list is full");
        Assert.Equal(UIMessage.OBJECT_NAME, message.gameObject.name);
        Assert.Equal(UIMessage.CONTAINER, message.transform.parent!.gameObject.name);
        Assert.Equal(Camera.main!.transform, message.transform.parent.parent);
        Assert.Equal("Your list is full", message.text!.text);
        Assert.Equal(new Color(0.96f, 0.58f, 0.12f, 1f), message.text.color);

        // The alpha falls evenly: half is left after 50 of 100 frames. After 99 the object is
        // still active, after 101 it is not.
        host.Step(50);
        Assert.InRange(message.Alpha, 0.495f, 0.505f);
        host.Step(49);
        Assert.True(message.gameObject.activeSelf);
        host.Step(2);
        Assert.False(message.gameObject.activeSelf);
        Assert.True(message.Alpha <= 0f);
    }
}
