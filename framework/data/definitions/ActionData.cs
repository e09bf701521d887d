namespace tevro;

/// <summary>One game action, passed by value: the action's id and three arguments (-1 is none).</summary>
public record struct ActionData
{
    public int id;
    public int arg1;
    public int arg2;
    public int arg3;

    public ActionData(int id, int arg1, int arg2, int arg3)
    {
        this.id = id;
        this.arg1 = arg1;
        this.arg2 = arg2;
        this.arg3 = arg3;
    }
}
