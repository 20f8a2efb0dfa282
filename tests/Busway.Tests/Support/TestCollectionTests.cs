using System.Reflection;
using Busway.Tests.Desktop;

namespace Busway.Tests.Support;

public class TestCollectionTests
{
    /// <summary>
    /// raylib has one window per process: a window test outside the serial collections would open
    /// it while another class has it open. A newly added window test class that forgot its
    /// collection fails here, by name.
    /// </summary>
    [Fact]
    public void EveryClassThatOpensTheRealWindow_SitsInASerialCollection()
    {
        var serial = new[] { TestCollections.Window, TestCollections.Process };
        var strays = typeof(TestCollectionTests).Assembly.GetTypes()
            .Where(t => t.GetMethods().Any(m => m.GetCustomAttribute<DisplayFactAttribute>() is not null))
            .Where(t => !serial.Contains(CollectionOf(t)))
            .Select(t => t.Name)
            .ToList();
        Assert.Empty(strays);
    }

    private static string? CollectionOf(Type testClass) =>
        testClass.GetCustomAttributesData().FirstOrDefault(a => a.AttributeType == typeof(CollectionAttribute))?.ConstructorArguments[0].Value as string;
}
