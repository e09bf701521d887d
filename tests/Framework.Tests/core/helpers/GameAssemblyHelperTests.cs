/*
 * Checks that GameAssemblyHelper finds a loaded module by part of its name and creates classes
 * from it by full name. The module name and the remembered module are static, so the constructor
 * points them at this test assembly and Dispose restores the name. Forget follows each of those
 * changes, because a module already found would otherwise stay in use.
 */
namespace tevro.tests.core.helpers;

public abstract class Creature
{
}

public sealed class Dragon : Creature
{
}

public sealed class Stone
{
    /// <summary>
    /// Counts constructor runs, which shows whether a refused class was created before its type was
    /// checked.
    /// </summary>
    public static int Made;

    public Stone() => Made++;
}

public sealed class GameAssemblyHelperTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the name from before the
    /// constructor replaces it.
    /// </summary>
    private readonly string _module = GameAssemblyHelper.GameModuleName;

    public GameAssemblyHelperTests()
    {
        GameAssemblyHelper.GameModuleName = "Framework.Tests, ";
        GameAssemblyHelper.Forget();
    }

    public void Dispose()
    {
        GameAssemblyHelper.GameModuleName = _module;
        GameAssemblyHelper.Forget();
    }

    [Fact]
    public void MakesTheNamedClassOrNothing()
    {
        Assert.IsType<Dragon>(GameAssemblyHelper.CreateInstance<Creature>(typeof(Dragon).FullName!));
        Assert.Null(GameAssemblyHelper.CreateInstance<Creature>("tevro.tests.core.helpers.Unicorn"));
    }

    [Fact]
    public void AClassOfAnotherKindIsATypeErrorAndIsNeverConstructed()
    {
        Stone.Made = 0;
        var ex = Assert.Throws<InvalidCastException>(() => GameAssemblyHelper.CreateInstance<Creature>(typeof(Stone).FullName!));
        Assert.Contains(typeof(Stone).FullName!, ex.Message);
        Assert.Equal(0, Stone.Made);
    }

    [Fact]
    public void AFailedModuleSearchIsRepeatedOnTheNextCall()
    {
        GameAssemblyHelper.GameModuleName = "No.Such.Module, ";
        Assert.Null(GameAssemblyHelper.CreateInstance<Creature>(typeof(Dragon).FullName!));
        // There is no Forget here on purpose: only a successful search is remembered, so the new
        // name takes effect by itself.
        GameAssemblyHelper.GameModuleName = "Framework.Tests, ";
        Assert.IsType<Dragon>(GameAssemblyHelper.CreateInstance<Creature>(typeof(Dragon).FullName!));
    }

    [Fact]
    public void FindsLoadedModulesByPartOfTheirFullName()
    {
        // The comma and space end the simple name inside an assembly's full name, so a longer name
        // with the same start does not match. The method returns the Assembly itself, or null.
        Assert.Equal(typeof(JsonHelper).Assembly, GameAssemblyHelper.GetAssemblyNameContainingType("tevro.framework, "));
        Assert.Null(GameAssemblyHelper.GetAssemblyNameContainingType("No.Such.Module"));
    }
}
