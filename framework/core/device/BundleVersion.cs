using tevro.platform;

namespace tevro;

public static class BundleVersion
{
    private static JavaClass? androidNativeClass;

    /// <summary>The build's version code from the native plugin, asked afresh on every read.</summary>
    public static int Code => (androidNativeClass ??= new JavaClass("com.vuzuvo.AndroidNative")).CallStatic<int>("GetVersionCode");
}
