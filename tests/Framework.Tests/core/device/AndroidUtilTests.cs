/*
 * Checks how AndroidUtil passes calls to the Java runtime, using a recorder that forwards to the
 * desktop runtime. The constructor puts the recorder in the game's services, where the static
 * AndroidUtil and BundleVersion calls find it. Tests then look at the recorded arguments and at
 * the balance of opened and released classes.
 */
using tevro.platform;
using tevro.testkit;

namespace tevro.tests.core.device;

public class AndroidUtilTests : IDisposable
{
    /// <summary>The desktop runtime, recording what reaches it; "fail" methods throw as a Java exception would.</summary>
    private sealed class Recorder : IJavaRuntime
    {
        private readonly DesktopJavaRuntime _inner = new() { VersionCode = 10203 };
        public readonly List<(string cls, string method, object?[] args)> Calls = new();
        /// <summary>
        /// Goes up on each open and down on each release, so 0 after a call means that nothing was
        /// left open.
        /// </summary>
        public int Open;

        public void OpenClass(string className) => Open++;
        public void ReleaseClass(string className) => Open--;

        public object? CallStatic(string className, string method, Type returnType, object?[] args)
        {
            // Recorded before the throw, so a failing call is in the list too.
            Calls.Add((className, method, args));
            if (method == "fail") throw new InvalidOperationException("java.lang.IllegalStateException");
            return _inner.CallStatic(className, method, returnType, args);
        }

        public JavaObject NewObject(string className, object?[] args) => _inner.NewObject(className, args);
    }

    private readonly TestGame _game = TestGame.Create();
    private readonly Recorder _java = new();

    public AndroidUtilTests() => _game.Services.Set<IJavaRuntime>(_java);

    public void Dispose() => _game.Dispose();

    [Fact]
    public void StringArraysGoAsJavaStringArraysAndEveryHandleIsReleased()
    {
        AndroidUtil.CallJavaStaticMethod("com.vuzuvo.ConsentInfoUpdator", "Request", new[] { "a", "b" }, 5, new object[] { "kept" });

        var call = _java.Calls.Single(c => c.method == "Request");
        // The plain form wraps a string array in a Java array object whose items are Java strings,
        // while the number beside it goes through as it is.
        var array = Assert.IsType<JavaObject>(call.args[0]);
        Assert.Equal("[java.lang.String", array.ClassName);
        var items = Assert.IsType<object?[]>(array.Value);
        Assert.Equal(new[] { "a", "b" }, items.Select(i => ((JavaObject)i!).Value));
        Assert.All(items, i => Assert.Equal("java.lang.String", ((JavaObject)i!).ClassName));
        Assert.Equal(5, call.args[1]);
        Assert.IsType<object[]>(call.args[2]); // not exactly an array of strings
        // Two elements were given, and each is stored with a "set" call of its own.
        Assert.Equal(2, _java.Calls.Count(c => c.method == "set"));
        Assert.Equal(0, _java.Open);
    }

    [Fact]
    public void TheTypedFormPassesArgumentsUnchangedAndFailuresReachTheCallerAfterRelease()
    {
        var names = new[] { "x" };
        // The desktop runtime has no such method, so the result is the default of int and a log
        // line, which is checked at the end.
        Assert.Equal(0, AndroidUtil.CallJavaStaticMethod<int>("com.example.Any", "Count", names));
        // Single also proves that no "set" calls were made: the typed form hands over the very
        // same array.
        Assert.Same(names, _java.Calls.Single().args[0]);

        Assert.Throws<InvalidOperationException>(() => AndroidUtil.CallJavaStaticMethod("com.example.Any", "fail"));
        Assert.Throws<ArgumentNullException>(() => AndroidUtil.CallJavaStaticMethod("com.example.Any", "Take", (object?)null));
        // Still balanced although two of the three calls ended in an exception, so release does
        // not depend on success.
        Assert.Equal(0, _java.Open);
        Assert.Contains("AndroidJava: com.example.Any.Count is not available on this platform", _game.Log.Texts);
    }

    [Fact]
    public void TheVersionCodeComesFromTheNativePluginClass()
    {
        // The number is the VersionCode given to the recorder's inner runtime.
        Assert.Equal(10203, BundleVersion.Code);
        Assert.Contains(_java.Calls, c => c is ("com.vuzuvo.AndroidNative", "GetVersionCode", _));
        Assert.Equal(10203, DesktopJavaRuntime.CodeOf(new Version(1, 2, 3)));
        Assert.Equal(1, DesktopJavaRuntime.CodeOf(new Version(0, 0, 0, 0)));
    }
}
