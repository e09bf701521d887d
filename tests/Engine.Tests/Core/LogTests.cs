using tevro.engine;

namespace tevro.tests.Core;

public class LogTests
{
    [Fact]
    public void AConcealedTextIsHiddenInEveryLineUntilItsHandleIsDisposed()
    {
        Log.ToConsole = false;
        using var capture = Log.Capture();
        var first = Log.Conceal("s3cr3t");
        var second = Log.Conceal("other");
        Log.Error("RestAPI-GET: http://127.0.0.1:9/s3cr3t/health? and other, s3cr3t again");
        Log.Exception(new InvalidOperationException("HTTP ERROR refused http://127.0.0.1:9/s3cr3t/x"));
        first.Dispose();
        first.Dispose(); // a second dispose changes nothing
        Log.Error("now s3cr3t shows, other does not");
        second.Dispose();

        Assert.Equal("RestAPI-GET: http://127.0.0.1:9/…/health? and …, … again", capture.Lines[0].Text);
        Assert.DoesNotContain("s3cr3t", capture.Lines[1].Text);
        Assert.Equal("now s3cr3t shows, … does not", capture.Lines[2].Text);
    }
}
