using System.Reflection;

namespace Kalder.Tests.Platform;

public class PlatformSeamTests
{
    private static string?[] References(Assembly assembly) => assembly.GetReferencedAssemblies().Select(a => a.Name).ToArray();

    // only the platform project calls raylib; the engine and the game see the window through the engine's interfaces
    [Theory]
    [InlineData(typeof(EngineCore))]
    [InlineData(typeof(Var))]
    public void The_engine_and_the_game_reference_neither_raylib_nor_the_platform(Type inAssembly)
    {
        var names = References(inAssembly.Assembly);
        Assert.DoesNotContain("Raylib-cs", names);
        Assert.DoesNotContain("Kalder.Platform", names);
    }

    [Fact]
    public void The_platform_is_where_raylib_is_referenced()
    {
        // the names looked for above are the ones a reference carries
        Assert.Equal("Kalder.Platform", typeof(RaylibHost).Assembly.GetName().Name);
        Assert.Contains("Raylib-cs", References(typeof(RaylibHost).Assembly));
    }
}
