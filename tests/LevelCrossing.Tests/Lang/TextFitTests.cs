/*
 * Gathers the text draw commands of the title screen in its various states and measures them with
 * the carried fonts. One TitleStage per language is led through error messages, dialogs, house ads
 * and the parents' note, and Collect adds the texts of each state to one list. After the stage is
 * closed, Fits checks each distinct text against its box, and the failure lists those that run
 * out.
 */
using FontStashSharp;
using LevelCrossing.Desktop;
using LevelCrossing.Desktop.Rendering;
using LevelCrossing.Screens;
using LevelCrossing.Tests.Screens;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace LevelCrossing.Tests.Lang;

/// <summary>Every text the game draws, in every language, laid out as the window lays it out at the design's size
/// (the carried fonts, the text's own box, its smallest size where it may shrink): none runs out of its box.</summary>
public sealed class TextFitTests
{
    /// <summary>
    /// The cases come from the content folder beside the test binaries, so a language added there
    /// is tested without a change here.
    /// </summary>
    public static TheoryData<string> Codes => new(Languages.In(Path.Combine(AppContext.BaseDirectory, "content")));

    [Theory]
    [MemberData(nameof(Codes))]
    public void Every_text_fits_its_box(string code)
    {
        var drawn = new List<DrawCommand>();
        using (var s = new TitleStage(code, ads: "on"))
        {
            // The dialogs have to be drawn by the engine itself, or their texts would not appear
            // in the DrawList.
            DrawnDialog.Install(s.Engine);
            s.ToTitle();
            void Collect()
            {
                // A frame runs first so that what was just shown or changed is part of the list
                // built next.
                s.Frames(1);
                var list = new DrawList();
                list.Build(s.Engine);
                drawn.AddRange(list.Commands.ToArray().Where(c => c.Kind == DrawKind.Text && !string.IsNullOrEmpty(c.String)));
            }
            foreach (var message in new[] { pCamChk.ERR_MSG_DENIED_EN, pCamChk.ERR_MSG_NOCAM_EN, ManagerTitle.ERR_MSG_EN })
            {
                s.Title.text_errormsg!.Value = Catalogue.Current.Text(message);
                s.Title.obj_error!.SetActive(true);
                Collect();
                // The message is hidden again so that it does not stay on screen during the states
                // that follow.
                s.Title.obj_error.SetActive(false);
            }
            var texts = Catalogue.Current;
            foreach (var (title, question) in new[] { ("", ManagerTitle.DIALOG_MSG_EN), (AskingPermissions.TitleEn, AskingPermissions.QuestionEn) })
            {
                s.Engine.Service<IDialogService>().Show(texts.Text(title), texts.Text(question), texts.Text(Catalogue.Yes), texts.Text(Catalogue.No), _ => { });
                Collect();
                // The scripted back key closes the dialog, and the frames let it go before the
                // next one opens.
                s.Script("1 back");
                s.Frames(3);
            }
            var house = (HouseAdService)s.Engine.Service<IAdService>();
            foreach (var (template, banner) in new[] { (HouseAdService.BannerTemplate, true), (HouseAdService.InterTemplate, false) })
                for (int card = 0; card < 3; card++)
                {
                    var view = house.MakeView(template, banner)!;
                    view.SetActive(true);
                    Collect();
                    // Each view is destroyed after it is collected, so only one ad view is on
                    // screen at a time.
                    SceneObject.Destroy(view);
                }
            ParentsNote.Show();
            Collect();
        }
        // FontSystem looks for a glyph in the fonts in the order they were added, so the order of
        // CarriedFiles affects the widths measured.
        var fonts = new FontSystem();
        foreach (var file in FontLocator.CarriedFiles) fonts.AddFont(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "content", file)));
        // The same text comes back in several states; it is measured once for each box and font
        // size.
        var outside = drawn.DistinctBy(d => (d.String, d.RectSize, d.FontSize)).Where(d => !Fits(fonts, d))
            .Select(d => $"\"{d.String}\" ({d.FontSize} in {d.RectSize.X} x {d.RectSize.Y})").ToArray();
        Assert.Empty(outside);
    }

    /// <summary>
    /// Turns the command's sizes into the form TextFit.Find takes. The smallest size becomes a
    /// share of the font size: 12 for a 24 font gives 0.5, while 0, or a minimum not below the font
    /// size, gives 1 and forbids shrinking. A line spacing of 0 or less counts as 1. Width and line
    /// height are both scaled by the share being tried.
    /// </summary>
    static bool Fits(FontSystem fonts, DrawCommand d)
    {
        var font = fonts.GetFont(d.FontSize);
        float spacing = d.LineSpacing > 0 ? d.LineSpacing : 1f;
        float least = d.MinFontSize > 0 && d.MinFontSize < d.FontSize ? d.MinFontSize / d.FontSize : 1;
        return TextFit.Find(d.String!, d.RectSize.X, d.RectSize.Y, least, d.Wrap,
            (line, share) => font.MeasureString(line, new XnaVector2(share)).X, share => font.LineHeight * share * spacing).Fits;
    }
}
