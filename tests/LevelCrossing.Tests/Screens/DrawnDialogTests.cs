using LevelCrossing.Screens;

namespace LevelCrossing.Tests.Screens;

/// <summary>The window's two-button question, drawn by the game over the title and answered by touches and keys
/// through the runtime's input, while the game under it sees none of them.</summary>
public class DrawnDialogTests
{
    const string Question = "Go to webpage?";

    /// <summary>The title with the drawn dialog, its homepage question open.</summary>
    static TitleStage Asked()
    {
        var s = new TitleStage();
        DrawnDialog.Install(s.Engine);
        s.ToTitle();
        s.Script("1 tap @Btn_Webpage");
        s.Frames(3);
        Assert.Equal(new[] { "open " + Question }, s.Traced("dialog"));
        return s;
    }

    static SceneObject? Panel(TitleStage s) => ScreenPlace.FindActive(s.Engine, DrawnDialog.PanelName);

    /// <summary>Steps <paramref name="frames"/> frames; answers how many of them gave the game a touch or the back key.</summary>
    static int FramesWithGameInput(TitleStage s, int frames)
    {
        int seen = 0;
        for (int i = 0; i < frames; i++)
        {
            s.Frames(1);
            if (s.Engine.Input.TouchCount > 0 || s.Engine.Input.BackKeyDown) seen++;
        }
        return seen;
    }

    [Theory]
    [InlineData("1 tap @Dialog_Yes", "yes")]
    [InlineData("1 tap @Dialog_No 5", "no")] // any finger
    [InlineData("1 back", "no")] // Escape: the title's back key would quit the game
    [InlineData("accept", "yes")] // Return
    [InlineData("1 down @Dialog_Yes 3\n3 up @Dialog_Panel/Message 3", null)] // let go off the button
    [InlineData("1 down @Dialog_Panel/Message\n3 up @Dialog_Yes", null)] // went down off the button
    [InlineData("1 tap @Dialog_Panel/Message\n5 tap @Btn_Style\n9 tap 2 2 4", null)] // the board, a title button, a corner
    public void Only_the_buttons_and_the_keys_answer_and_nothing_under_the_question_sees_any_input(string input, string? answer)
    {
        using var s = Asked();
        long since = s.Now;
        if (input == "accept")
        {
            s.Engine.Input.SetFrame(Array.Empty<Touch>(), backKeyDown: false, acceptKeyDown: true);
            s.Engine.Step(HeadlessHost.FrameSeconds);
        }
        else s.Script(input);
        Assert.Equal(0, FramesWithGameInput(s, 12));

        Assert.Equal(answer is null ? new[] { "open " + Question } : new[] { "open " + Question, "answer " + answer }, s.Traced("dialog"));
        Assert.Equal(answer is null, Panel(s) is not null);
        Assert.Equal(answer == "yes" ? new[] { gmInfo.homepage_url } : Array.Empty<string>(), s.Traced("link"));
        Assert.Empty(s.Cues(since));
        Assert.False(s.Engine.QuitRequested);
        Assert.Empty(s.World.Errors);
    }

    [Fact]
    public void A_second_question_while_one_is_open_is_answered_no_and_the_first_stays_until_answered_then_the_title_takes_touches()
    {
        using var s = Asked();
        bool? second = null;
        s.Engine.Service<IDialogService>().Show("", "Second?", "Yes", "No", a => second = a);
        s.Frames(1);
        Assert.False(second);
        Assert.Single(s.Engine.Roots.SelectMany(r => r.DepthFirst()), o => o.Name == DrawnDialog.PanelName);
        Assert.Equal(Question, Panel(s)!.FindChild("Message")!.GetComponent<Text>()!.Value);

        s.Script("1 tap @Dialog_No");
        s.Frames(3);
        Assert.Equal(new[] { "open " + Question, "answer no" }, s.Traced("dialog"));
        Assert.Null(Panel(s));
        s.Script("1 tap @Btn_Start");
        s.World.Host.StepUntil(() => s.Engine.Scenes.ActiveSceneName == "SceneBook", 600);
    }

    [Theory]
    [InlineData("カメラ", "はい", "いいえ")]
    [InlineData("", "Yes", "No")]
    public void The_board_shows_the_callers_texts_and_without_a_title_the_message_takes_its_room(string title, string yes, string no)
    {
        using var s = new TitleStage();
        DrawnDialog.Install(s.Engine);
        s.Engine.Service<IDialogService>().Show(title, "A question\nover two lines?", yes, no, _ => { });
        var panel = Panel(s)!;
        string Shown(string path) => panel.FindChild(path)!.GetComponent<Text>()!.Value;
        Assert.Equal(("A question\nover two lines?", yes, no), (Shown("Message"), Shown("Dialog_Yes/Label"), Shown("Dialog_No/Label")));
        var titleRow = panel.FindChild("Title")!;
        Assert.Equal(title.Length > 0, titleRow.ActiveSelf);
        var message = panel.FindChild("Message")!;
        float messageTop = message.LocalPosition.Y + message.Rect!.Size.Y / 2, titleTop = titleRow.LocalPosition.Y + titleRow.Rect!.Size.Y / 2;
        Assert.Equal(title.Length == 0, Math.Abs(messageTop - titleTop) < 0.01f);
        if (title.Length > 0) Assert.Equal(title, Shown("Title"));
    }
}
