using System.Reflection;
using FuseParty.Game.Core;
using FuseParty.Host.Scene;
using FuseParty.Tests.Support;

namespace FuseParty.Tests.Play;

/// <summary>The game's single instances are set as their parts are made and all forgotten with one call.</summary>
public class GameInstancesTests
{
    [Fact]
    public void EveryPartWithAnInstanceIsTheOneInTheRunningScene()
    {
        using var f = new GameFixture(seed: 3);
        f.RunStartup();

        foreach (var field in InstanceFields())
        {
            var found = typeof(Scene).GetMethod(nameof(Scene.FindFirst))!.MakeGenericMethod(field.PropertyType).Invoke(f.Scene, null);
            Assert.NotNull(found);
            Assert.Same(found, field.GetValue(null));
        }
    }

    [Fact]
    public void ForgettingAllLeavesNoInstanceOfTheEarlierScene()
    {
        using var f = new GameFixture(seed: 3);
        f.RunStartup();

        GameInstances.ForgetAll();

        var fields = InstanceFields();
        // The parts a test would most easily leave behind are among those checked.
        Assert.Contains(fields, field => field.DeclaringType == typeof(PartyManager));
        Assert.Contains(fields, field => field.DeclaringType == typeof(OptionsManager));
        Assert.All(fields, field => Assert.Null(field.GetValue(null)));
    }

    /// <summary>
    /// Every public static Instance door of a component of the game that registers itself, found in the
    /// game's assembly (the services controller's door makes its part and is not among them).
    /// </summary>
    private static List<PropertyInfo> InstanceFields() => typeof(GameManager).Assembly.GetTypes()
        .Where(type => typeof(Component).IsAssignableFrom(type) && !type.IsGenericTypeDefinition)
        .Select(type => type.GetProperty("Instance", BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly))
        .OfType<PropertyInfo>()
        .Where(door => door.SetMethod is not null)
        .ToList();
}
