/*
 * Checks which text changes make the listener play the clip "Change". The constructor puts a text,
 * a clip player, a number jumper and the listener on one label. Each test then sets the text or
 * rolls a number, steps the headless host by 0.1 a tick and reads the player's last clip name
 * through Played. Nothing here resets that name, so a check that nothing played has to come before
 * the first play.
 */
using Gantry.Engine.Hosting;
using Gantry.Engine.Scene;
using Gantry.Engine.UI.TextMesh;
using Gantry.UI.Widgets.Anim;
using Gantry.UI.Widgets.Text;

namespace Gantry.Tests.UI.Widgets.Text;

public sealed class TMPTextChangeListenerTests : IDisposable
{
    private readonly HeadlessHost host = new(0.1f);
    private readonly TextMeshText text;
    private readonly UIAni2 player;
    private readonly TextNumberJumper jumper;
    private readonly TMPTextChangeListener listener;

    public TMPTextChangeListenerTests()
    {
        var label = new SceneObject("Label", withRect: true);
        // The label stays inactive until its four components and the clip are in place, so
        // enabling finds the clip list filled.
        label.SetActive(false);
        text = label.AddComponent<TextMeshText>();
        player = label.AddComponent<UIAni2>();
        player.mList.Add(new UIAniClip { name = "Change", type = UIAniClipType.Dotween });
        jumper = label.AddComponent<TextNumberJumper>();
        listener = label.AddComponent<TMPTextChangeListener>();
        label.SetActive(true);
    }

    public void Dispose() => host.Dispose();

    private bool Played => player.lastAniName == "Change";

    [Fact]
    public void With_the_defaults_the_text_set_while_enabling_plays_nothing_and_a_later_change_plays_the_clip()
    {
        text.Text = "first";
        host.Step();
        Assert.False(Played);
        text.Text = "  ";
        host.Step();
        Assert.False(Played);

        text.Text = "second";
        host.Step();
        Assert.True(Played);
    }

    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, true, true)]
    public void A_rolling_number_counts_at_its_end_or_with_the_start_rule_at_its_start(bool checkJumpingStart, bool playedWhileRolling, bool playedAtEnd)
    {
        listener.checkJumpingStart = checkJumpingStart;
        text.Text = "0";
        host.Step();

        jumper.SetValue(100, 1f);
        // Three steps of 0.1 reach 0.3 of a roll lasting 1; the twelve further down bring it to
        // 1.5, well past the end.
        host.Step(3);
        Assert.True(jumper.InJumping());
        Assert.Equal(playedWhileRolling, Played);

        host.Step(12);
        Assert.False(jumper.InJumping());
        Assert.Equal(playedAtEnd, Played);
    }
}
