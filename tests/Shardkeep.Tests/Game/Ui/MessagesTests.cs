/*
 * Checks how long the timed message, the input-blocking alert and the save indicator stay up, by
 * stepping a counted number of frames. Each test builds its controller on a bare object in a test
 * host and attaches the parts it needs before calling Show. A frame lasts 1/30 s, so 30 steps make
 * one second.
 */
using Shardkeep.Engine.Input;
using Shardkeep.Engine.Ui;
using Shardkeep.Game.Persistence;
using Shardkeep.Game.Ui.Dialogs;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Game.Ui;

[Collection(GameHostCollection.Name)]
public sealed class MessagesTests : IDisposable
{
    private readonly TestHost test = new();

    public void Dispose() => test.Dispose();

    /// <summary>
    /// The label shares the controller's object, while the darkening image has an object of its own
    /// and is assigned by hand.
    /// </summary>
    private OnScreenMessageController MakeMessage()
    {
        var obj = test.Create("Message");
        obj.AddComponent<UiLabel>();
        var controller = obj.AddComponent<OnScreenMessageController>();
        controller.disablerImage = test.Create("Darkener").AddComponent<UiImage>();
        return controller;
    }

    [Fact]
    public void A_timed_message_replaced_by_an_untimed_one_still_goes_when_the_first_time_is_up()
    {
        var message = MakeMessage();
        message.Show("first", 1f, darkenBackground: true);
        Assert.True(message.disablerImage!.Visible);
        test.Step(10);
        message.Show("second", 0f, darkenBackground: false);
        Assert.False(message.disablerImage.Visible);
        // The first Show's second runs on: 10 + 15 = 25 frames is still inside its 30, and the
        // next 10 make 35, past it. The zero time of the second Show neither hides the message nor
        // cancels that timer.
        test.Step(15);
        Assert.True(message.IsVisible);
        test.Step(10);
        Assert.False(message.IsVisible);
        Assert.Equal("second", message.Message);
    }

    [Fact]
    public void A_timed_alert_blocks_every_input_map_for_its_real_time_even_while_paused()
    {
        var player = test.Host.Input.AddPlayer("Player");
        var jump = player.AddMap("Gameplay").AddAction("Jump").AddBinding(InputBinding.OfKey(Key.Space));
        // The key stays down for longer than the whole test runs, so IsHeld tells only whether the
        // map is letting input through.
        test.Input.HoldKey(Key.Space, 1, 200);
        var obj = test.Create("Alert");
        var alert = obj.AddComponent<OnScreenAlertController>();
        alert.message = obj.AddComponent<UiLabel>();
        alert.panel = obj.AddComponent<UiImage>();
        // Scaled time stands still from here on, so the alert can only end by counting real time.
        test.Host.Time.TimeScale = 0f;
        var hidden = 0;

        alert.Show("Settings data was corrupted!", 2f, () => hidden++);
        test.Step(59);
        Assert.True(alert.IsVisible);
        Assert.False(jump.IsHeld);
        // Sixty frames of 1/30 s, give or take one for float rounding.
        test.Step(3);
        Assert.False(alert.IsVisible);
        Assert.Equal(1, hidden);
        // The maps are open again; one more frame lets the action read the key that is still down.
        test.Step();
        Assert.True(jump.IsHeld);

        // A time of zero means no end, and such an alert leaves the input maps enabled.
        alert.Show("stays", 0f, null);
        test.Step(90);
        Assert.True(alert.IsVisible);
        Assert.True(player.AnyMapEnabled);
    }

    [Fact]
    public void A_second_save_restarts_the_indicator_flash()
    {
        var obj = test.Create("Indicator");
        obj.AddComponent<UiImage>();
        var indicator = obj.AddComponent<SaveIndicatorController>();
        Assert.False(indicator.IsShowing);
        indicator.Show();
        test.Step(45);
        // After 45 frames, 1.5 s, the flash has faded below half. The second Show puts it back to
        // full at once, and 61 frames, just over 2 s, see it out.
        Assert.True(indicator.saveIndicatorImage!.Color.A < 0.5f);
        indicator.Show();
        Assert.Equal(1f, indicator.saveIndicatorImage.Color.A);
        test.Step(61);
        Assert.False(indicator.IsShowing);
    }
}
