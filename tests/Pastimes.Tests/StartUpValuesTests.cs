/*
 * Guards the rule that a fresh start leaves no static value behind from an earlier run. One test
 * pins chosen defaults by number; two more use reflection over the core assembly, so a newly added
 * static is covered without being listed here. The reflective reset test records each value,
 * changes it with Changed, resets, and compares with Same. The last test shows that the values
 * belong to a runtime and follow whichever one is running on the thread.
 */
using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using Pastimes.Platform;
using Pastimes.Settings;
using Pastimes.Shell;
using Pastimes.Tests.Support;

namespace Pastimes.Tests;

public sealed class StartUpValuesTests
{
    [Fact]
    public void A_fresh_start_puts_every_static_value_back()
    {
        // These spoil a number, arrays, a string, a date and an object reference, so the reset is
        // tried on each kind. The values checked below but not set here pin their defaults.
        GameSettings.maximumGameScreenAspectRatio = 2;
        GameSettings.hangmanRecentPhrases = ["CAT"];
        GameSettings.hangmanSelectedCategory = "Animals";
        LevelMananger.timeOfLastAdvertPlayed = new DateTime(2026, 1, 1);
        LevelMananger.secondsAtLastAdvertPlayed = 42;
        MusicPlayer.instance = new MusicPlayer();
        // This writes inside the array, so the reset must restore the contents and not only the
        // reference.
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

    /// <summary>Found by reflection, so a static added to the game without a part of the runtime's state fails here.</summary>
    [Fact]
    public void The_only_static_fields_of_the_core_that_code_can_set_are_the_runtime_s_state()
    {
        var fields = MutableStaticFields().Select(Describe).Order().ToList();

        // Reflection promises no order, hence the sort above. Both fields hold the runtime's
        // state; another settable static would be shared between runtimes.
        Assert.Equal(["AppState.current", "AppState.slots"], fields);
    }

    /// <summary>Every static value the game's code can set, found by reflection, so a new one without a start-up value fails here.</summary>
    [Fact]
    public void Every_static_value_of_the_game_is_put_back_by_a_fresh_start()
    {
        // Starts from known values, whatever ran on this thread before.
        StartUpValues.Reset();
        var values = StaticValues().ToList();
        // An empty list would pass the remaining checks without testing anything, so one known
        // value must be found first.
        Assert.Contains(values, v => Describe(v) == "GameSettings.masterVolumePercentage");
        // Arrays are copied here because Changed alters them in place. A kept reference would
        // later be compared with itself and always match.
        var startUp = values.ToDictionary(Describe, v => Copy(v.GetValue(null)));

        foreach (var value in values)
        {
            value.SetValue(null, Changed(value.PropertyType, value.GetValue(null)));
        }

        StartUpValues.Reset();

        Assert.All(values, value => Assert.True(
            Same(startUp[Describe(value)], value.GetValue(null)),
            $"{Describe(value)} is not put back by StartUpValues.Reset(): give its class a ResetToStartUpValues and call it there."));
    }

    [Fact]
    public void Two_runtimes_on_one_thread_keep_their_own_static_values()
    {
        var first = TestHost.Open(ScreenNames.StartMenu);
        GameSettings.gameThemeMusic = false;
        GameSettings.hangmanSelectedCategory = "Animals";

        // Opening a second host makes its runtime the current one, with start-up values of its
        // own.
        _ = TestHost.Open(ScreenNames.StartMenu);
        Assert.True(GameSettings.gameThemeMusic);
        Assert.Equal("", GameSettings.hangmanSelectedCategory);
        GameSettings.masterVolumePercentage = 10;

        // Running a frame makes the first runtime current again. Its own changes return, and the
        // volume reads 50, not the 10 set on the second.
        first.Frame();
        Assert.False(GameSettings.gameThemeMusic);
        Assert.Equal("Animals", GameSettings.hangmanSelectedCategory);
        Assert.Equal(50, GameSettings.masterVolumePercentage);
    }

    /// <summary>Every static field of the core that code can set; readonly ones are tables.</summary>
    private static IEnumerable<FieldInfo> MutableStaticFields() =>
        CoreTypes()
            .SelectMany(type => type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(field => !field.IsLiteral && !field.IsInitOnly && !field.IsDefined(typeof(CompilerGeneratedAttribute)));

    /// <summary>The public static properties that code can set: the fronts over a runtime's state.</summary>
    private static IEnumerable<PropertyInfo> StaticValues() =>
        CoreTypes()
            .SelectMany(type => type.GetProperties(BindingFlags.Static | BindingFlags.Public | BindingFlags.DeclaredOnly))
            .Where(property => property.SetMethod is { IsPublic: true });

    /// <summary>
    /// Generated types are left out because they hold settable statics of the compiler's own, such
    /// as cached lambdas. A static property of an open generic type cannot be read by reflection.
    /// </summary>
    private static IEnumerable<Type> CoreTypes() =>
        typeof(Runtime).Assembly.GetTypes()
            .Where(type => !type.IsDefined(typeof(CompilerGeneratedAttribute)) && !type.IsGenericTypeDefinition);

    /// <summary>
    /// Also the key of the start-up dictionary, so two classes of the same short name with the same
    /// settable property would make ToDictionary throw.
    /// </summary>
    private static string Describe(MemberInfo member) => member.DeclaringType!.Name + "." + member.Name;
    /// <summary>A value, with an array's contents copied, since a reset may refill the same array.</summary>
    private static object? Copy(object? value) => value is Array array ? array.Clone() : value;

    /// <summary>
    /// Arrays are compared element by element, since plain Equals compares only their references. A
    /// null start-up value falls through to Equals.
    /// </summary>
    private static bool Same(object? a, object? b) =>
        a is IStructuralEquatable structural ? structural.Equals(b, StructuralComparisons.StructuralEqualityComparer) : Equals(a, b);

    /// <summary>A value of the type unlike the one given; an array keeps its place with its contents changed.</summary>
    private static object? Changed(Type type, object? value)
    {
        // The result must differ from the value given, or a missing reset would go unseen. For
        // example, 50 becomes 51 and an empty string becomes "changed".
        switch (value)
        {
            case bool flag: return !flag;
            case int number: return number + 1;
            case float number: return number + 1;
            case double number: return number + 1;
            case string text: return text + "changed";
            case DateTime time: return time.AddDays(1);
            case Array array when array.Length > 0:
                // Only the first element changes: [0, 2000, ...] becomes [1, 2000, ...]. If
                // Changed gives null for an object element, a blank object takes its place.
                array.SetValue(Changed(type.GetElementType()!, array.GetValue(0)) ?? RuntimeHelpers.GetUninitializedObject(type.GetElementType()!), 0);
                return array;
            case null when type.IsArray: return Array.CreateInstance(type.GetElementType()!, 1);
            // The object is made without running its constructor, so a class such as MusicPlayer
            // needs no arguments and has no side effects here.
            case null: return type == typeof(string) ? "changed" : RuntimeHelpers.GetUninitializedObject(type);
            // Other value types become their default, and other objects, an empty array included,
            // become null.
            default: return type.IsValueType ? Activator.CreateInstance(type) : null;
        }
    }
}
