namespace Velmora.Tests;

/// <summary>Runs a call on its own thread and fails the test when it does not return in time (a hang).</summary>
internal static class HangGuard
{
    public static T Run<T>(Func<T> call, double seconds = 30)
    {
        T result = default!;
        Exception? thrown = null;
        var thread = new Thread(() =>
        {
            try { result = call(); }
            catch (Exception e) { thrown = e; }
        }) { IsBackground = true };
        thread.Start();
        Assert.True(thread.Join(TimeSpan.FromSeconds(seconds)), "the call did not return within " + seconds + " s");
        if (thrown is not null) throw new Xunit.Sdk.XunitException("the call threw " + thrown);
        return result;
    }
}
