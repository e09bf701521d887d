namespace tevro;

/// <summary>A trigger condition: the user stat <c>contentId</c> as int, or the currency <c>contentId</c>'s balance as int, compared.</summary>
[Serializable]
public class IAPTriggerCondition : ComparableValueInt
{
    public Scope scope = Scope.UserStat;
}
