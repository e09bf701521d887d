namespace tevro;

/// <summary>A place in the UI (a screen or panel) at which offers can appear.</summary>
[Serializable]
public class LocationDefinition : BaseDefinition
{
    public LocationDefinition() { }
    public LocationDefinition(string name) : base(name) { }
}
