/*
 * Launches train sets on a CrossingStage and inspects the scene objects that result. A test copies
 * a template with NewTrainSet, seeds the generator where it needs a fixed draw, and launches with
 * trainPushB, which is given the type, or trainPush, which takes it from the options. Seeding has
 * to come before the launch, because the launch makes the draws. The launched set's children are
 * its pieces, front to back, which Pieces lists and Picture reads. Loops that launch many trains
 * destroy each one and step a frame before building the next.
 */
using LevelCrossing.Crossing;
using static LevelCrossing.Settings.paramDat;

namespace LevelCrossing.Tests.Crossing;

/// <summary>Train sets from the real templates on the front layer: launch, pieces, pictures, lettering, mirroring,
/// the run across a 960-wide display and its end.</summary>
public class TrainConvoyTests
{
    /// <summary>
    /// ToList takes a snapshot, so a test can keep the list while the train runs. The order is that
    /// of the children: index 0 is the leading piece.
    /// </summary>
    static List<SceneObject> Pieces(pTrain t) => t.SceneObject.Children.ToList();

    /// <summary>
    /// Reads the sprite name from the Image at the given path below a piece. A missing child or
    /// Image throws here, which fails the test just as a wrong name would.
    /// </summary>
    static string Picture(SceneObject piece, string path = "Train") => piece.FindChild(path)!.GetComponent<Image>()!.Sprite!.Name;

    /// <summary>
    /// Without a launch, 30 frames leave the copy with zero speed, no pieces and x at 0, so
    /// building a set ahead of time puts no train on the layer.
    /// </summary>
    [Fact]
    public void A_copy_of_the_template_stands_still_and_shows_nothing_until_it_is_launched()
    {
        using var s = new CrossingStage();
        var t = s.NewTrainSet(s.TrainF);
        s.Step(30);
        Assert.Equal(0, t.speed_x);
        Assert.Empty(Pieces(t));
        Assert.Equal(0f, t.SceneObject.LocalPosition.X);
    }

    /// <summary>A train launched just after another is at most one piece longer than it.</summary>
    [Theory]
    [InlineData(TRAIN_PAT.zairai, 3, 5, 5)]   // drawn 7: cut to 5
    [InlineData(TRAIN_PAT.zairai, 2, 5, 6)]   // drawn 6: one longer is allowed
    [InlineData(TRAIN_PAT.sl, 1, 5, 3)]       // drawn 3: shorter stays
    [InlineData(TRAIN_PAT.zairai, 4, -1, 8)]  // no train before
    [InlineData(TRAIN_PAT.shinkan, 4, -1, 10)]
    [InlineData(TRAIN_PAT.sl, 0, -1, 2)]
    public void The_piece_count_is_drawn_per_type_and_cut_to_the_train_before_plus_one(TRAIN_PAT type, int draw, int befK, int pieces)
    {
        // The rows give a conventional train 4 pieces plus the draw and a steam train 2 plus the
        // draw; a shinkan with draw 4 has 10. A count up to befK + 1 stands, and a longer one
        // falls to befK itself: with 5 before, 6 stays 6 but 7 becomes 5. A befK of -1 lifts the
        // limit.
        using var s = new CrossingStage();
        var t = s.NewTrainSet(s.TrainF);
        // The piece count is the launch's first draw out of five values, so the seed is set
        // directly before the push, with no other draw between.
        CrossingStage.SeedFirstDraw(5, draw);
        Assert.Equal(pieces, t.trainPushB(ARROW_PAT.right, () => { }, type, befK));
        // The pieces are counted without a step in between: they must exist as soon as the push
        // returns.
        Assert.Equal(pieces, Pieces(t).Count);
    }

    [Fact]
    public void A_six_piece_conventional_train_on_a_960_wide_display_ends_on_frame_279_and_goes()
    {
        // Draw 2 gives 4 + 2 = 6 pieces. The set starts at 1130 and moves 20 a frame towards −x,
        // so after 279 frames it stands at 1130 − 5580 = −4450. With cars 640 apart the last one
        // is then at −4450 + 3200 = −1250, wholly past the display's left edge at −480.
        using var s = new CrossingStage();
        var t = s.NewTrainSet(s.TrainF);
        CrossingStage.SeedFirstDraw(5, 2);
        int ends = 0;
        long endFrame = 0;
        Assert.Equal(6, t.trainPushB(ARROW_PAT.right, () => { ends++; endFrame = s.Frame; }, TRAIN_PAT.zairai, -1));
        // Read after the push but before any step, so the difference from endFrame is the number
        // of frames the run took.
        long launched = s.Frame;
        Assert.Equal(20, t.speed_x);
        s.Step(278);
        Assert.Equal(0, ends);
        Assert.Equal(1130 - 278 * 20, t.SceneObject.LocalPosition.X);
        s.Step();
        Assert.Equal((1, 279L), (ends, endFrame - launched));
        // The end callback comes first and the object goes on the following frame, so code in the
        // callback still runs before the set has disappeared.
        s.Step();
        Assert.True(t.SceneObject == null);
        Assert.Equal(0, s.TrainF.ChildCount);
        // Steps on long after the end to show that the callback is not repeated.
        s.Step(100);
        Assert.Equal(1, ends);
    }

    [Theory]
    [InlineData(ARROW_PAT.right, 1130, -1)]
    [InlineData(ARROW_PAT.left, -1130, 1)]
    [InlineData(ARROW_PAT.rl, -1130, 1)]
    public void A_train_starts_beyond_the_edge_it_comes_from_its_cars_trailing_and_faces_the_way_it_runs(ARROW_PAT arrow, float startX, int way)
    {
        // The sign in way is the direction of travel along x: right runs towards −x from +1130,
        // while left and rl run towards +x from −1130. The 96 handed to NewTrainSet is the height,
        // which launch and run must leave alone.
        using var s = new CrossingStage();
        var t = s.NewTrainSet(s.TrainB, 96);
        int n = t.trainPushB(arrow, () => { }, TRAIN_PAT.shinkan, -1);
        Assert.Equal(new System.Numerics.Vector3(startX, 96, 0), t.SceneObject.LocalPosition);
        var pieces = Pieces(t);
        for (int i = 0; i < n; i++)
        {
            // Cars trail against the direction of travel. For right, way is −1, so the third piece
            // (i = 2) sits at +1280, farther out than the leading one.
            Assert.Equal(-640f * i * way, pieces[i].LocalPosition.X);
            // Pictures face −x: a train running towards +x is mirrored, piece by piece.
            Assert.Equal(-way, pieces[i].LocalScale.X);
            Assert.Equal(1f, pieces[i].LocalScale.Y);
        }
        // A shinkan moves 30 a frame, so ten frames shift it by 300: from 1130 to 830 for right,
        // from −1130 to −830 for the others.
        s.Step(10);
        Assert.Equal(startX + 300 * way, t.SceneObject.LocalPosition.X);
        Assert.Equal(96f, t.SceneObject.LocalPosition.Y);
    }

    [Theory]
    [InlineData(TRAIN_PAT.zairai, "Train_1Zairai")]
    [InlineData(TRAIN_PAT.shinkan, "Train_2Shinkan")]
    [InlineData(TRAIN_PAT.sl, "Train_3SL")]
    public void Plain_cars_take_the_leading_middle_and_end_pictures_of_their_type(TRAIN_PAT type, string stem)
    {
        // Ten seeds vary the length and the middle pictures. No lettering option is set, so the
        // cars are those of the train type itself.
        using var s = new CrossingStage();
        for (int seed = 0; seed < 10; seed++)
        {
            Device.SeedRandom(seed);
            var t = s.NewTrainSet(s.TrainF);
            int n = t.trainPushB(ARROW_PAT.left, () => { }, type, -1);
            var pieces = Pieces(t);
            Assert.Equal(("train_front", stem + "_Top"), (pieces[0].Name, Picture(pieces[0])));
            Assert.Equal(("train_back", stem + "_End"), (pieces[n - 1].Name, Picture(pieces[n - 1])));
            // The first and last pieces are left out, having been checked above. A two-piece steam
            // train has no middle, and the loop then does nothing.
            for (int i = 1; i < n - 1; i++)
            {
                Assert.Equal("train_nn", pieces[i].Name);
                Assert.Contains(Picture(pieces[i]), new[] { stem + "_Middle1", stem + "_Middle2", stem + "_Middle3" });
            }
            // Each picture shown at its natural size: 640 wide, cars meeting at their couplers.
            Assert.All(pieces, p => Assert.Equal(640f, p.FindChild("Train")!.RectSize.X));
            // A piece without Sharin_L yields an empty text, which lets one list serve both cases:
            // steam pieces must each name a left and a right wheel picture, the other types must
            // give only empty texts.
            var wheels = pieces.Select(p => p.FindChild("Sharin_L") != null ? Picture(p, "Sharin_L") + "|" + Picture(p, "Sharin_R") : "").ToList();
            if (type == TRAIN_PAT.sl)
                Assert.All(wheels, w => Assert.Matches(@"^Train_3SL_Sharin[123]\|Train_3SL_Sharin[123]$", w));
            else
                Assert.All(wheels, w => Assert.Equal("", w));
            SceneObject.Destroy(t.SceneObject);
            s.Step();
        }
    }

    /// <summary>The cars behind the leading piece read as a run of consecutive letters or numbers, front to back,
    /// kept inside their alphabet; the leading piece is the train type's own, and only it may have wheels.</summary>
    [Theory]
    [InlineData(KYAKUSHA_PAT.abcd, TRAIN_PAT.zairai, 0, 26)]
    [InlineData(KYAKUSHA_PAT.hira, TRAIN_PAT.shinkan, 4, 46)]
    [InlineData(KYAKUSHA_PAT.num, TRAIN_PAT.sl, 4, 100)]
    [InlineData(KYAKUSHA_PAT.abcd, TRAIN_PAT.sl, 4, 26)]
    public void Lettered_cars_are_freight_cars_with_a_run_of_consecutive_letters(KYAKUSHA_PAT letters, TRAIN_PAT type, int draw, int alphabet)
    {
        // The lettering comes from the option, not from a launch argument, so it has to be set
        // when the stage is made.
        using var s = new CrossingStage(false, (OPT.kyakusha, (int)letters));
        var firsts = new HashSet<int>();
        for (int round = 0; round < 40; round++)
        {
            var t = s.NewTrainSet(s.TrainF);
            // The third argument changes with the round while the first draw stays the same: the
            // length is fixed, but later draws, such as where the run of letters starts, differ.
            CrossingStage.SeedFirstDraw(5, draw, round * 1000);
            int n = t.trainPushB(ARROW_PAT.left, () => { }, type, -1);
            var pieces = Pieces(t);
            Assert.Equal(StemOf(type) + "_Top", Picture(pieces[0]));
            // The train runs left, towards +x, so its leading piece is mirrored. The lettered cars
            // below must not be, or their text would read backwards.
            Assert.Equal(-1f, pieces[0].LocalScale.X);
            Assert.Equal(type == TRAIN_PAT.sl, pieces[0].FindChild("Sharin_L") != null);
            var ids = new List<int>();
            // Starts at 1 and includes the last piece: with lettering on, the end car is a freight
            // car too and has no end picture of the train type.
            for (int i = 1; i < n; i++)
            {
                var car = pieces[i];
                Assert.Matches(@"^Train_4Kasha[123]$", Picture(car));
                Assert.Equal(1f, car.LocalScale.X); // letters read the right way round
                Assert.Null(car.FindChild("Sharin_L"));
                var moji = car.FindChild("Train/Moji")!;
                Assert.True(moji.ActiveSelf);
                var shown = moji.Children.Where(c => c.ActiveSelf).ToList();
                // Moji holds the alternatives side by side, and exactly one may be active; its
                // name is checked against the chosen lettering below.
                Assert.Single(shown);
                // Brings the three kinds to one scale counted from 0. A picture ending in 03
                // becomes 2, while a number car's text is already its value.
                ids.Add(letters switch
                {
                    KYAKUSHA_PAT.abcd => Index(Picture(car, "Train/Moji/Alphabet"), "Moji_Alphabet_"),
                    KYAKUSHA_PAT.hira => Index(Picture(car, "Train/Moji/Hiragana"), "Moji_Hiragana_"),
                    _ => int.Parse(shown[0].GetComponent<Text>()!.Value, System.Globalization.CultureInfo.InvariantCulture),
                });
                Assert.Equal(letters switch { KYAKUSHA_PAT.abcd => "Alphabet", KYAKUSHA_PAT.hira => "Hiragana", _ => "Number_Text" }, shown[0].Name);
            }
            // With n = 4 there are three lettered cars, so a first index of 7 must give 7, 8, 9.
            Assert.Equal(Enumerable.Range(ids[0], n - 1), ids);
            // For 26 letters and n = 4 the start may be at most 21, which puts the last of the
            // three cars at 23, inside the alphabet without wrapping round.
            Assert.InRange(ids[0], 0, alphabet - n - 1);
            Assert.InRange(ids[^1], 0, alphabet - 1);
            firsts.Add(ids[0]);
            SceneObject.Destroy(t.SceneObject);
            s.Step();
        }
        // Forty rounds have to give more than five different starts; a run that began at a fixed
        // letter would pass the checks above but fail here.
        Assert.True(firsts.Count > 5, "the run starts at a random place");
    }

    static string StemOf(TRAIN_PAT t) => t switch { TRAIN_PAT.zairai => "Train_1Zairai", TRAIN_PAT.shinkan => "Train_2Shinkan", _ => "Train_3SL" };

    // The picture names count from 01; the letter index from 0.
    static int Index(string picture, string prefix) => int.Parse(picture[prefix.Length..], System.Globalization.CultureInfo.InvariantCulture) - 1;

    [Fact]
    public void Numbers_are_plain_decimals_without_leading_zeros()
    {
        // Gathers the texts of 30 seeded launches into a set and judges them together, since a
        // single train may show only one-digit or only two-digit numbers.
        using var s = new CrossingStage(false, (OPT.kyakusha, (int)KYAKUSHA_PAT.num));
        var texts = new HashSet<string>();
        for (int seed = 0; seed < 30; seed++)
        {
            Device.SeedRandom(seed);
            var t = s.NewTrainSet(s.TrainF);
            t.trainPush(ARROW_PAT.right, () => { }, -1);
            // Skips the leading piece, which keeps its own type's picture and carries no number.
            foreach (var car in Pieces(t).Skip(1)) texts.Add(car.FindChild("Train/Moji/Number_Text")!.GetComponent<Text>()!.Value);
            SceneObject.Destroy(t.SceneObject);
            s.Step();
        }
        Assert.All(texts, v => Assert.Matches(@"^(0|[1-9][0-9]?)$", v));
        // Both lengths must turn up, otherwise the pattern above would not have been tried on one-
        // and two-digit numbers alike.
        Assert.Contains(texts, v => v.Length == 1);
        Assert.Contains(texts, v => v.Length == 2);
    }

    [Fact]
    public void A_replaced_end_callback_is_the_only_one_called()
    {
        // The callback is exchanged after 20 frames, with the train already running. Comparing the
        // whole list shows both that the first is dropped and that the second is called just once.
        using var s = new CrossingStage(false, (OPT.train, (int)TRAIN_PAT.sl));
        var t = s.NewTrainSet(s.TrainF);
        var calls = new List<string>();
        t.trainPush(ARROW_PAT.left, () => calls.Add("first"), -1);
        s.Step(20);
        t.endChange(() => calls.Add("second"));
        s.W.Host.StepUntil(() => t.SceneObject == null, 2000);
        Assert.Equal(new[] { "second" }, calls);
    }

    [Fact]
    public void A_stored_train_type_or_lettering_outside_the_choices_runs_as_the_first_choice()
    {
        // Neither 7 nor 9 is a valid choice. The fallback shows in the results: 4 to 8 pieces and
        // speed 20 belong to the conventional type, and the picture prefix on every piece rules
        // out freight cars, so the lettering fell back too.
        using var s = new CrossingStage(false, (OPT.train, 7), (OPT.kyakusha, 9));
        var t = s.NewTrainSet(s.TrainF);
        int n = t.trainPush(ARROW_PAT.right, () => { }, -1);
        Assert.InRange(n, 4, 8);
        Assert.Equal(20, t.speed_x);
        Assert.All(Pieces(t), p => Assert.StartsWith("Train_1Zairai_", Picture(p)));
        Assert.Empty(s.W.Errors);
    }

    [Fact]
    public void Only_the_pieces_of_a_train_near_the_display_are_switched_on_each_one_before_it_comes_into_view()
    {
        // Draw 4 gives the ten-piece shinkan, whose cars reach 9 × 640 = 5760 behind the first, so
        // at any moment most of them are far from the display.
        using var s = new CrossingStage();
        var t = s.NewTrainSet(s.TrainF);
        CrossingStage.SeedFirstDraw(5, 4);
        int n = t.trainPushB(ARROW_PAT.right, () => { }, TRAIN_PAT.shinkan, -1);
        Assert.Equal(10, n);
        var pieces = Pieces(t);
        bool everOn = false;
        // The run is over when the speed drops to 0 or the set is gone. The second check after the
        // step is needed because that step may have removed it, and its position could no longer
        // be read.
        while (t != null && t.speed_x > 0)
        {
            s.Step();
            if (t == null) break;
            foreach (var piece in pieces)
            {
                // A piece's position is relative to its set, so the sum is its distance from the
                // middle of the display.
                float x = t.SceneObject.LocalPosition.X + piece.LocalPosition.X;
                // A piece reaches 320 either side of its origin; the display shows 480 either side of the middle.
                if (MathF.Abs(x) < 480 + 320) Assert.True(piece.ActiveSelf, $"piece at {x} is in view but off");
                // Between 800 and 1150 either state is accepted, which leaves room to switch a
                // piece on ahead of time. The 30 equals one frame of shinkan travel.
                if (MathF.Abs(x) > 480 + 640 + 30) Assert.False(piece.ActiveSelf, $"piece at {x} is far away but on");
                everOn |= piece.ActiveSelf;
            }
        }
        // Guards against a loop that ended before any piece came near, in which case the checks
        // inside would have proved little.
        Assert.True(everOn);
    }

    /// <summary>The pages read ahead for a train type and its cars are those of the pictures its launched trains show,
    /// whatever the draws.</summary>
    [Theory]
    [InlineData(TRAIN_PAT.zairai, KYAKUSHA_PAT.onaji)]
    [InlineData(TRAIN_PAT.shinkan, KYAKUSHA_PAT.onaji)]
    [InlineData(TRAIN_PAT.sl, KYAKUSHA_PAT.onaji)]
    [InlineData(TRAIN_PAT.shinkan, KYAKUSHA_PAT.abcd)]
    [InlineData(TRAIN_PAT.sl, KYAKUSHA_PAT.hira)]
    [InlineData(TRAIN_PAT.zairai, KYAKUSHA_PAT.num)]
    public void The_pages_read_ahead_for_a_train_hold_every_picture_it_shows(TRAIN_PAT type, KYAKUSHA_PAT letters)
    {
        using var s = new CrossingStage(false, (OPT.kyakusha, (int)letters));
        var reading = s.W.Engine.ReadAhead;
        var asked = new List<string>();
        // Takes whatever was requested while the stage was built and throws it away, so that the
        // second Take holds only the pages asked for by readAhead.
        reading.Take(asked);
        asked.Clear();
        s.NewTrainSet(s.TrainF).readAhead(type, letters);
        reading.Take(asked);

        var shown = new HashSet<string>();
        for (int round = 0; round < 30; round++)
        {
            var t = s.NewTrainSet(s.TrainF);
            Device.SeedRandom(round);
            t.trainPushB(ARROW_PAT.right, () => { }, type, -1);
            // Collected straight after the launch, before a step, and over all pieces, including
            // those still waiting beyond the edge.
            foreach (var piece in Pieces(t)) AddShown(piece, shown);
            SceneObject.Destroy(t.SceneObject);
            s.Step();
        }
        // Two empty sets would be equal, so the comparison below needs at least one page shown.
        Assert.NotEmpty(shown);
        // Every page it shows is read ahead, and no other: another type's pages are not read for nothing.
        Assert.True(asked.ToHashSet().SetEquals(shown), $"read ahead {Names(asked)}; shown {Names(shown)}");
    }

    static string Names(IEnumerable<string> pages) => string.Join(", ", pages.Select(Path.GetFileName).Order());

    /// <summary>
    /// Walks a piece and its active descendants, so lettering that is switched off adds no page.
    /// The piece's own active state is not asked, because a piece far from the display is off and
    /// will still be shown later.
    /// </summary>
    static void AddShown(SceneObject o, HashSet<string> pages)
    {
        if (o.GetComponent<Image>() is { Sprite: { IsMissing: false } sprite }) pages.Add(sprite.Page);
        foreach (var child in o.Children)
            if (child.ActiveSelf) AddShown(child, pages);
    }
}
