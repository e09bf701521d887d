/*
 * Fixes the rules by which an action that happened meets an authored requirement. A single
 * ActionParam tests one argument, ActionRequire needs its action's filters to accept all three
 * arguments, and ActionRequires is met when one of its listed actions accepts. The action's id
 * takes no part in these checks.
 */
namespace tevro.tests.data.featuredefs;

public class ActionRequireTests
{
    /// <summary>
    /// An Item filter wants the same id, and -1 on either side matches. IntValue is a minimum, so 6
    /// meets 5 but 4 and -1 do not. None lets its argument through.
    /// </summary>
    [Theory]
    [InlineData(ActionParamType.Item, -1, 8, true)]  // -1 content accepts any id
    [InlineData(ActionParamType.Item, 7, 7, true)]
    [InlineData(ActionParamType.Item, 7, -1, true)]  // an argument of none is accepted too
    [InlineData(ActionParamType.Item, 7, 8, false)]
    [InlineData(ActionParamType.Currency, 3, 4, false)]
    [InlineData(ActionParamType.IntValue, 5, 5, true)]
    [InlineData(ActionParamType.IntValue, 5, 6, true)]
    [InlineData(ActionParamType.IntValue, 5, 4, false)]
    [InlineData(ActionParamType.IntValue, 5, -1, false)]
    [InlineData(ActionParamType.None, 5, 4, true)]
    public void AFilterAcceptsItsArgument(ActionParamType type, int content, int value, bool expected) =>
        Assert.Equal(expected, new ActionParam { type = type, content = content }.Satify(value));

    /// <summary>
    /// Fills the filter slots from the front and leaves the rest at their defaults. The slots
    /// already exist, so passing more filters than actionParams holds would throw.
    /// </summary>
    private static ActionDetail Action(int id, params (ActionParamType type, int content)[] filters)
    {
        var action = new ActionDetail { id = id };
        for (var i = 0; i < filters.Length; i++) action.actionParams[i] = new ActionParam { type = filters[i].type, content = filters[i].content };
        return action;
    }

    [Fact]
    public void ARequirementTestsTheThreeArgumentsButNotTheActionId()
    {
        var any = new ActionRequire { action = new ActionDetail() };
        Assert.True(any.Satify(new ActionData(99, 1, 2, 3)));
        Assert.True(any.Satify(new ActionData(-1, -1, -1, -1)));

        var chestAtLevel = new ActionRequire { action = Action(5, (ActionParamType.Chest, 7), (ActionParamType.None, 0), (ActionParamType.IntValue, 3)) };
        Assert.True(chestAtLevel.Satify(new ActionData(123, 7, 0, 3)));
        // Fails on the third filter, 2 being below 3; the next call fails on the first, with chest
        // 8 instead of 7.
        Assert.False(chestAtLevel.Satify(new ActionData(5, 7, 0, 2)));
        Assert.False(chestAtLevel.Satify(new ActionData(5, 8, 0, 3)));
        Assert.False(new ActionRequire().Satify(new ActionData(5, 7, 0, 3))); // no action authored yet
    }

    [Fact]
    public void AnyListedActionSatisfiesTheMultiActionRequirement()
    {
        Assert.False(new ActionRequires().Satify(new ActionData(1, -1, -1, -1)));
        var requires = new ActionRequires { actions = { Action(1, (ActionParamType.Item, 7)), Action(2, (ActionParamType.Item, 9)) } };
        Assert.True(requires.Satify(new ActionData(1, 9, 0, 0))); // the second entry's filters accept, whatever the id
        Assert.True(requires.Satify(new ActionData(2, 7, 0, 0)));
        Assert.False(requires.Satify(new ActionData(1, 8, 0, 0)));
    }

    /// <summary>
    /// The comparison is inclusive. Five billion is beyond the range of int, so the value must stay
    /// a long all the way.
    /// </summary>
    [Theory]
    [InlineData(1, 1, true)]
    [InlineData(1, 0, false)]
    [InlineData(5_000_000_000, 5_000_000_001, true)]
    [InlineData(5_000_000_000, 4_999_999_999, false)]
    public void AStatRequirementNeedsTheValueReached(long required, long value, bool expected) =>
        Assert.Equal(expected, new StatRequireDetail { value = required }.Satify(value));
}
