using System.Runtime.ExceptionServices;

namespace Tessaro.Tests.Storage;

/// <summary>Runs a call that must not hang on another thread, failing the test if it takes more than 20 s.</summary>
internal static class Bounded
{
    public static T Run<T>(Func<T> call, string hangMessage)
    {
        T result = default!;
        Exception? error = null;
        var t = new Thread(() =>
        {
            try
            {
                result = call();
            }
            catch (Exception e)
            {
                error = e;
            }
        }) { IsBackground = true };
        t.Start();
        Assert.True(t.Join(TimeSpan.FromSeconds(20)), hangMessage);
        if (error != null)
            ExceptionDispatchInfo.Throw(error);
        return result;
    }
}
