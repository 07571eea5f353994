/*
 * Sets toggles and sliders from code, and one toggle through the pointer, and records what their
 * change bindings see. Each binding reads the control's value when it fires, so the recorded lists
 * show both how often it fired and that the new value was already in place. The stage is needed
 * just for the pointer test; the others use bare controls.
 */
using Pastimes.Platform;
using Pastimes.Tests.Support;

namespace Pastimes.Tests.Platform;

/// <summary>Toggles and sliders: when their change bindings fire, and the values they hold.</summary>
public sealed class ControlTests
{
    [Fact]
    public void A_toggle_fires_its_change_binding_when_code_sets_it_but_not_for_the_same_value()
    {
        var changes = new List<bool>();
        var toggle = new Toggle(isOn: false);
        toggle.OnChanged(() => changes.Add(toggle.IsOn));

        toggle.IsOn = true;
        toggle.IsOn = true;
        toggle.IsOn = false;
        toggle.IsOn = false;

        Assert.Equal([true, false], changes);
    }

    [Fact]
    public void Pressing_a_toggle_flips_it_through_the_same_binding()
    {
        var changes = new List<bool>();
        var screens = new ScreenCatalog().Add("Stage", screen =>
        {
            var toggle = new Toggle(isOn: true);
            toggle.OnChanged(() => changes.Add(toggle.IsOn));
            screen.Add(new Element("Music") { Size = new(80, 40), Toggle = toggle });
        });
        var host = TestHost.Open(screens, "Stage");

        host.Press("Music");
        // The element is given no position and covers the centre of the stage, so a click there
        // flips it back on.
        host.Click(new(0, 0));

        Assert.Equal([false, true], changes);
    }

    [Theory]
    [InlineData(12f, 10f)]
    [InlineData(-3f, 0f)]
    [InlineData(4.6f, 5f)]
    [InlineData(4.4f, 4f)]
    [InlineData(7f, 7f)]
    public void A_whole_number_slider_clamps_and_rounds(float set, float held)
    {
        // Values are held to the ends and rounded: 12 becomes 10, -3 becomes 0, 4.6 becomes 5 and
        // 4.4 becomes 4.
        var slider = new Slider(0, 10, 3, wholeNumbers: true);

        slider.Value = set;

        Assert.Equal(held, slider.Value);
    }

    [Fact]
    public void A_slider_fires_its_change_binding_only_when_the_held_value_changes()
    {
        var values = new List<float>();
        var slider = new Slider(6, 12, 8, wholeNumbers: true);
        slider.OnChanged(() => values.Add(slider.Value));

        // From 8, setting 8.2 rounds back to 8 and is silent. 15 is held at 12 and fires, 13 is
        // held at 12 again and is silent, and 6.5 lands on 6, not 7, and fires.
        slider.Value = 8.2f;
        slider.Value = 15;
        slider.Value = 13;
        slider.Value = 6.5f;

        Assert.Equal([12f, 6f], values);
    }

    [Fact]
    public void A_slider_of_fractions_keeps_its_value_inside_its_ends()
    {
        // Without wholeNumbers the value is clamped but not rounded.
        var slider = new Slider(0, 1, 0.5f);

        slider.Value = 0.37f;
        Assert.Equal(0.37f, slider.Value);
        slider.Value = 1.5f;
        Assert.Equal(1f, slider.Value);
    }

    [Fact]
    public void A_starting_value_outside_the_ends_is_clamped_too()
    {
        Assert.Equal(12f, new Slider(6, 12, 20, wholeNumbers: true).Value);
    }
}
