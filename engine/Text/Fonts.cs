namespace tevro.engine;

/// <summary>The faces text can use, by name; the default face ships inside the engine.</summary>
public static class Fonts
{
    public const string DefaultName = "DejaVuSans";

    private static readonly NamedRegistry<FontFace> Registry = new();
    private static readonly Lazy<FontFace> BuiltIn = new(LoadBuiltIn);

    public static FontFace Default => BuiltIn.Value;

    public static void Register(FontFace face) => Registry.Register(face.Name, face);

    /// <summary>The named face, the default for its own name; none when unknown.</summary>
    public static FontFace? Get(string name) => name == DefaultName ? Default : Registry.Get(name);

    private static FontFace LoadBuiltIn()
    {
        using var stream = typeof(Fonts).Assembly.GetManifestResourceStream("tevro.fonts." + DefaultName + ".ttf")
            ?? throw new InvalidOperationException("Fonts: the built-in font is missing from the engine");
        var data = new byte[stream.Length];
        stream.ReadExactly(data);
        return FontFace.Load(DefaultName, data, GlyphRanges.Default);
    }
}
