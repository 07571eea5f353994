using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using Pastimes.Platform;
using Pastimes.Settings;
using Pastimes.Shell;

namespace Pastimes.Tests;

public sealed class StartUpValuesTests
{
    /// <summary>The connections to the store and clock, which the host makes once at start and every test makes again.</summary>
    private static readonly string[] Connections = ["SaveLoad.store", "SaveLoad.clock"];

    [Fact]
    public void A_fresh_start_puts_every_static_value_back()
    {
        GameSettings.maximumGameScreenAspectRatio = 2;
        GameSettings.hangmanRecentPhrases = ["CAT"];
        GameSettings.hangmanSelectedCategory = "Animals";
        LevelMananger.timeOfLastAdvertPlayed = new DateTime(2026, 1, 1);
        LevelMananger.secondsAtLastAdvertPlayed = 42;
        MusicPlayer.instance = new MusicPlayer();
        PurchaseAmounts.customisationPointsRequired[1] = 1;

        StartUpValues.Reset();

        Assert.Equal(0.6f, GameSettings.maximumGameScreenAspectRatio);
        Assert.Equal(50, GameSettings.masterVolumePercentage);
        Assert.Equal(20, GameSettings.hangmanRecentPhrasesLength);
        Assert.Null(GameSettings.hangmanRecentPhrases);
        Assert.Equal("", GameSettings.hangmanSelectedCategory);
        Assert.True(LevelMananger.enableAdverts);
        Assert.Equal(1000, LevelMananger.customisationPointsGainedPerRewardedAdvert);
        Assert.Equal(5, LevelMananger.minimumNumberOfMinutesBetweenAdverts);
        Assert.Equal(DateTime.MinValue, LevelMananger.timeOfLastAdvertPlayed);
        Assert.Equal(0, LevelMananger.secondsAtLastAdvertPlayed);
        Assert.Null(MusicPlayer.instance);
        Assert.Equal([0, 2000, 4000, 8000, 16000, 24000], PurchaseAmounts.customisationPointsRequired);
    }

    /// <summary>Found by reflection, so a static added to the game without a reset of its own fails here.</summary>
    [Fact]
    public void Every_static_field_of_the_game_is_put_back_by_a_fresh_start()
    {
        StartUpValues.Reset();
        var fields = MutableStaticFields().ToList();
        Assert.Contains(fields, f => Describe(f) == "GameSettings.masterVolumePercentage");
        var startUp = fields.ToDictionary(Describe, f => Copy(f.GetValue(null)));

        foreach (var field in fields)
        {
            field.SetValue(null, Changed(field.FieldType, field.GetValue(null)));
        }

        StartUpValues.Reset();

        Assert.All(fields, field => Assert.True(
            Same(startUp[Describe(field)], field.GetValue(null)),
            $"{Describe(field)} is not put back by StartUpValues.Reset(): give its class a ResetToStartUpValues and call it there."));
    }

    /// <summary>Every static field of the core that code can set, bar the service connections; readonly ones are tables.</summary>
    private static IEnumerable<FieldInfo> MutableStaticFields() =>
        typeof(Runtime).Assembly.GetTypes()
            .Where(type => !type.IsDefined(typeof(CompilerGeneratedAttribute)) && !type.IsGenericTypeDefinition)
            .SelectMany(type => type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(field => !field.IsLiteral && !field.IsInitOnly && !field.IsDefined(typeof(CompilerGeneratedAttribute)))
            .Where(field => !Connections.Contains(Describe(field)));

    private static string Describe(FieldInfo field) => field.DeclaringType!.Name + "." + field.Name;

    /// <summary>A value, with an array's contents copied, since a reset may refill the same array.</summary>
    private static object? Copy(object? value) => value is Array array ? array.Clone() : value;

    private static bool Same(object? a, object? b) =>
        a is IStructuralEquatable structural ? structural.Equals(b, StructuralComparisons.StructuralEqualityComparer) : Equals(a, b);

    /// <summary>A value of the type unlike the one given; an array keeps its place with its contents changed.</summary>
    private static object? Changed(Type type, object? value)
    {
        switch (value)
        {
            case bool flag: return !flag;
            case int number: return number + 1;
            case float number: return number + 1;
            case double number: return number + 1;
            case string text: return text + "changed";
            case DateTime time: return time.AddDays(1);
            case Array array when array.Length > 0:
                array.SetValue(Changed(type.GetElementType()!, array.GetValue(0)) ?? RuntimeHelpers.GetUninitializedObject(type.GetElementType()!), 0);
                return array;
            case null when type.IsArray: return Array.CreateInstance(type.GetElementType()!, 1);
            case null: return type == typeof(string) ? "changed" : RuntimeHelpers.GetUninitializedObject(type);
            default: return type.IsValueType ? Activator.CreateInstance(type) : null;
        }
    }
}
