/*
 * Goes through the game assembly by reflection and fails with the names of concrete components
 * that ComponentTypes.Find, after GameComponents.Register, does not return under their own class
 * name.
 */
using LittleDiner.Engine.Core;
using LittleDiner.Engine.Scenes;

namespace LittleDiner.Game.Tests.Shell;

public sealed class ComponentRegistryTests
{
    [Fact]
    public void EveryComponentOfTheGameIsListedForSceneFiles()
    {
        GameComponents.Register();
        var missing = typeof(GameComponents).Assembly.GetTypes()
            .Where(t => !t.IsAbstract && typeof(Component).IsAssignableFrom(t))
            .Where(t => ComponentTypes.Find(t.Name)?.Type != t)
            .Select(t => t.Name)
            .ToList();
        Assert.True(missing.Count == 0, "add to GameComponents: " + string.Join(", ", missing));
    }
}
