namespace tevro;

/// <summary>A language the player can choose: its code and its display name (a "TXT_" key or plain text).</summary>
[Serializable]
public class Language
{
    public string code = "";
    public string text = "";

    public Language() { }

    public Language(string code, string text)
    {
        this.code = code;
        this.text = text;
    }
}
