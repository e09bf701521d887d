namespace tevro;

/// <summary>Daily local reminders: at this hour and twelve hours later, for this many days ahead.</summary>
[Serializable]
public class PushNotificationConfig
{
    public int hourToPush = 8;
    public int days = 7;
    /// <summary>The reminder texts; one is drawn at random per reminder.</summary>
    public List<string> contents = new();
}
