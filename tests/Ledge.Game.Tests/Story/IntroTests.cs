/*
 * Tests the slide show that opens a level: how presses advance it, how it hands over to the level
 * and how its captions follow the language. The nested Run builds a StoryWorld with the intro from
 * the real template, logs its hooks and runs the first frame; the tests then press with Next and
 * let time pass with W. A press counts at once while the prompt shows; otherwise the first only
 * shows a hint and opens a window in which further presses advance.
 */
using System.Numerics;
using Ledge.Engine;

namespace Ledge.Game.Tests.Story;

public class IntroTests
{
    private sealed class Run
    {
        public readonly StoryWorld W;
        public readonly Intro Intro;
        public readonly List<string> Log = new();

        /// <summary>
        /// The listeners are added before the first step, because that frame already fires
        /// IntroStart.
        /// </summary>
        public Run(bool speedRun = false)
        {
            W = new StoryWorld(speedRun);
            Intro = W.World.Instantiate(W.World.Content.GetTemplate("intro")!, Vector3.Zero, Vector3.Zero).GetComponent<Intro>()!;
            Intro.IntroStart.AddListener(() => Log.Add("introStart"));
            // The states are captured as the hook fires, which is how the order of showing the HUD
            // and hiding the intro can be checked afterwards.
            Intro.IntroEnd.AddListener(() => Log.Add($"introEnd hud={W.Hud.objects!.activeSelf} intro={Intro.gameObject.activeSelf}"));
            W.Step();
        }

        public bool Hint => Intro.skipText!.activeSelf;
        public bool Prompt => Intro.skipText2!.activeSelf;
    }

    [Theory]
    [InlineData(0.5f, 1)]  // second press inside the window advances
    [InlineData(0.95f, 1)]
    [InlineData(1.2f, 0)]  // the hint has gone: the second press opens a new window
    public void A_first_press_only_shows_the_hint_and_a_second_within_one_second_advances(float gap, int slide)
    {
        var r = new Run();
        Assert.False(r.Prompt);
        r.Intro.Next();
        Assert.True(r.Hint);
        Assert.Equal(0, r.Intro.selectSlide);
        r.W.Run(gap);
        r.Intro.Next();
        Assert.Equal(slide, r.Intro.selectSlide);
        // True in all three cases: the hint stays after an advance inside the window, and a late
        // press shows it anew.
        Assert.True(r.Hint);
        Assert.True(r.Intro.skip);
    }

    [Fact]
    public void A_press_while_the_prompt_shows_advances_at_once_without_the_hint()
    {
        var r = new Run();
        // The prompt is absent at the start and has appeared by itself by this time.
        r.W.Run(1.6f);
        Assert.True(r.Prompt);
        r.Intro.Next();
        Assert.Equal(1, r.Intro.selectSlide);
        Assert.False(r.Hint);
        // The slide number changes with the press, but the animator's state is read after a frame.
        r.W.Step();
        Assert.Equal("Slide1", r.Intro.anim!.CurrentState);
    }

    [Fact]
    public void Several_presses_in_one_window_advance_one_slide_each()
    {
        var r = new Run();
        r.Intro.Next();
        r.Intro.Next();
        r.W.Step();
        r.Intro.Next();
        // Three presses give slide 2: the first only opened the window, and the other two advanced
        // by one.
        Assert.Equal(2, r.Intro.selectSlide);
        r.W.Step();
        Assert.Equal("Slide2", r.Intro.anim!.CurrentState);
    }

    [Fact]
    public void The_press_past_the_last_slide_starts_the_level_then_fires_the_hook_then_hides_the_intro()
    {
        var r = new Run();
        Assert.Equal(new[] { "introStart" }, r.Log);
        r.W.Step();
        // The HUD stays hidden for as long as the intro runs.
        Assert.False(r.W.Hud.objects!.activeSelf);
        r.Intro.Next();
        r.Intro.Next();
        r.Intro.Next();
        // Hint, slide 1, slide 2: the third press reaches the last slide and the intro is still
        // running. The fourth goes past it.
        Assert.True(r.Intro.active);
        r.Intro.Next();
        Assert.False(r.Intro.active);
        // When the hook runs, the HUD is back and the intro is not yet hidden, so a listener can
        // still use both.
        Assert.Equal(new[] { "introStart", "introEnd hud=True intro=True" }, r.Log);
        Assert.False(r.Intro.gameObject.activeSelf);
    }

    [Fact]
    public void In_speedrun_mode_the_intro_hides_on_its_first_frame_and_fires_no_hook()
    {
        var r = new Run(speedRun: true);
        Assert.False(r.Intro.gameObject.activeSelf);
        // Not even IntroStart fires, so level data can't rely on it in a speedrun.
        Assert.Empty(r.Log);
    }

    [Fact]
    public void Captions_show_their_key_text_and_follow_a_language_change()
    {
        var r = new Run();
        // The texts are added after the intro was built, so a caption has to look up its key again
        // when the language changes.
        r.W.World.Localization.Set("English", "Intro.1", "The valley.");
        r.W.World.Localization.Set("Russian", "Intro.1", "Долина.");
        var caption = r.Intro.transform.Find("Caption0")!.gameObject.GetComponent<Text>()!;
        r.W.World.Localization.CurrentLanguage = "Russian";
        Assert.Equal("Долина.", caption.text);
        r.W.World.Localization.CurrentLanguage = "English";
        Assert.Equal("The valley.", caption.text);
    }
}
