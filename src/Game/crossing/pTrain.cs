using System.Globalization;
using System.Numerics;

namespace LevelCrossing.Crossing;

/// <summary>
/// One train crossing the screen: a leading piece and its cars, built from templates at launch, moved a fixed
/// number of units each frame, and destroyed behind the far edge after telling its launcher. A copy of the
/// template stands still and shows nothing until it is launched.
/// </summary>
public sealed class pTrain : Component
{
    const int TRAIN_SIZE_W = 640;
    // Beyond the run across the display and the train's own length, so the last car is well out of sight.
    const int RUN_SPARE = 120;
    // How far beyond half the run the set starts: the leading piece begins 650 units past the display's half width.
    const int START_SPARE = 330;

    static readonly Action NoEnd = static () => { };
    // Leading pictures by type; the steam engine's is not next to its cars (its wheels lie between).
    static readonly int[] TOP_PICTURE = { ListSA.TRAINPARTS_TRAIN_1_ZAIRAI_TOP, ListSA.TRAINPARTS_TRAIN_2_SHINKAN_TOP, ListSA.TRAINPARTS_TRAIN_3_SL_TOP };
    static readonly int[] SPEED = { 20, 30, 15 };
    static readonly int[] PIECES_MIN = { 4, 6, 2 };
    const int PIECES_SPREAD = 5;

    SceneObject?[] _prefabTrain = new SceneObject?[4];
#pragma warning disable CS0649 // set from the scene's data by the content loader
    SceneObject? _prefabKamotsu;
#pragma warning restore CS0649
    int kyakusha_num = 2;
    int mov_rl = 1;
    int kamotsu_id = -1;
    int target_movx;
    public int speed_x;
    Action _end_cb = NoEnd;

    public int trainPush(paramDat.ARROW_PAT arrow, Action end_cb, int bef_k) =>
        _trainPush(arrow, end_cb, paramDat.optD_getTrain(), paramDat.optD_getKyakusha(), bef_k);

    public int trainPushB(paramDat.ARROW_PAT arrow, Action end_cb, paramDat.TRAIN_PAT pat_t, int bef_k) =>
        _trainPush(arrow, end_cb, pat_t, paramDat.optD_getKyakusha(), bef_k);

    public int _trainPush(paramDat.ARROW_PAT arrow, Action end_cb, paramDat.TRAIN_PAT pat_t, paramDat.KYAKUSHA_PAT pat_k, int bef_k)
    {
        // A stored value outside the choices stands for the first choice, as the option panel shows it.
        if ((uint)pat_t >= (uint)TOP_PICTURE.Length) pat_t = paramDat.TRAIN_PAT.zairai;
        if ((uint)pat_k >= (uint)paramDat.KYAKUSHA_PAT.max) pat_k = paramDat.KYAKUSHA_PAT.onaji;

        _end_cb = end_cb;
        kyakusha_num = PIECES_MIN[(int)pat_t] + libGame.rand(PIECES_SPREAD);
        if (bef_k >= 0 && bef_k < kyakusha_num - 1) kyakusha_num = bef_k;
        mov_rl = arrow == paramDat.ARROW_PAT.right ? -1 : 1;
        kamotsu_id = -1;

        for (int i = 0; i < kyakusha_num; i++)
        {
            int zen = i == 0 ? -1 : i == kyakusha_num - 1 ? 1 : 0;
            var piece = newTrain(new Vector3(-TRAIN_SIZE_W * i * mov_rl, 0, 0), pat_t, pat_k, zen);
            if (piece == null) continue;
            // The pictures face -x; lettered freight cars keep their letters the right way round.
            if (i == 0 || pat_k == paramDat.KYAKUSHA_PAT.onaji)
                piece.LocalScale = new Vector3(-mov_rl, 1, piece.LocalScale.Z);
        }

        int c = (int)paramDat.getWidth() + TRAIN_SIZE_W;
        target_movx = TRAIN_SIZE_W * kyakusha_num + c + RUN_SPARE;
        speed_x = SPEED[(int)pat_t];
        var p = SceneObject.LocalPosition;
        SceneObject.LocalPosition = new Vector3(-(c / 2 + START_SPARE) * mov_rl, p.Y, p.Z);
        return kyakusha_num;
    }

    /// <summary>One piece at <paramref name="pos"/>: <paramref name="zen"/> −1 the leading piece, 1 the last car, 0 a middle car.</summary>
    public SceneObject? newTrain(Vector3 pos, paramDat.TRAIN_PAT pat_t, paramDat.KYAKUSHA_PAT pat_k, int zen)
    {
        bool kamotsu = zen != -1 && pat_k != paramDat.KYAKUSHA_PAT.onaji;
        var template = kamotsu ? _prefabKamotsu : _prefabTrain[(int)pat_t];
        if (template == null)
        {
            Log.Error($"train set '{Name}' has no {(kamotsu ? "freight" : pat_t.ToString())} car template: the piece is left out");
            return null;
        }
        var name = zen == -1 ? "train_front" : zen == 1 ? "train_back" : "train_nn";
        var piece = libSprite.duplicatePrefab(template, name, pos, SceneObject);
        if (kamotsu)
        {
            newKamotsu(piece, pat_k);
            return piece;
        }
        int t = (int)pat_t;
        int picture = zen == -1 ? TOP_PICTURE[t] : zen == 1 ? endPicture(t) : middlePicture(t, libGame.rand(VARIANTS));
        chgImg(libSprite.searchObj("Train", piece, false), picture);
        if (pat_t == paramDat.TRAIN_PAT.sl) slSharinChg(piece);
        return piece;
    }

    /// <summary>Reads ahead the pages of every picture a train of type <paramref name="pat_t"/> with cars
    /// <paramref name="pat_k"/> may show: its templates' own and those set at launch.</summary>
    public void readAhead(paramDat.TRAIN_PAT pat_t, paramDat.KYAKUSHA_PAT pat_k)
    {
        if ((uint)pat_t >= (uint)TOP_PICTURE.Length) pat_t = paramDat.TRAIN_PAT.zairai;
        var cars = _prefabTrain[(int)pat_t];
        if (cars != null) readAheadParts(cars);
        if (pat_k != paramDat.KYAKUSHA_PAT.onaji && _prefabKamotsu != null) readAheadParts(_prefabKamotsu);
        foreach (int n in pictureNumbers(pat_t, pat_k)) libSprite.readAhead(canvasField.Instance?.tparts_getSprite(n));
    }

    /// <summary>The pictures a template shows under it, but for the car's own (always set at launch).</summary>
    static void readAheadParts(SceneObject o)
    {
        if (o.Name != "Train") libSprite.readAhead(o.GetComponent<Image>()?.Sprite);
        foreach (var child in o.Children)
            if (child.ActiveSelf) readAheadParts(child);
    }

    /// <summary>Every picture number a train of type <paramref name="pat_t"/> with cars <paramref name="pat_k"/> may be built
    /// from (<see cref="newTrain"/>, <see cref="newKamotsu"/>, <see cref="slSharinChg"/>); the type is one of the three.</summary>
    static IEnumerable<int> pictureNumbers(paramDat.TRAIN_PAT pat_t, paramDat.KYAKUSHA_PAT pat_k)
    {
        if ((uint)pat_k >= (uint)paramDat.KYAKUSHA_PAT.max) pat_k = paramDat.KYAKUSHA_PAT.onaji;
        int t = (int)pat_t;
        yield return TOP_PICTURE[t];
        if (pat_t == paramDat.TRAIN_PAT.sl)
            for (int i = 0; i < VARIANTS; i++) yield return ListSA.TRAINPARTS_TRAIN_3_SL_SHARIN1 + i;
        if (pat_k == paramDat.KYAKUSHA_PAT.onaji)
        {
            yield return endPicture(t);
            for (int i = 0; i < VARIANTS; i++) yield return middlePicture(t, i);
            yield break;
        }
        for (int i = 0; i < VARIANTS; i++) yield return ListSA.TRAINPARTS_TRAIN_4_KASHA1 + i;
        if (pat_k is paramDat.KYAKUSHA_PAT.abcd or paramDat.KYAKUSHA_PAT.hira)
            for (int i = 0; i < letterCount(pat_k); i++) yield return firstLetter(pat_k) + i;
    }

    // Middle cars, freight cars and the steam engine's wheels come in three pictures each; a type's pictures lie five apart.
    const int VARIANTS = 3;
    static int endPicture(int t) => ListSA.TRAINPARTS_TRAIN_1_ZAIRAI_END + 5 * t;
    static int middlePicture(int t, int variant) => ListSA.TRAINPARTS_TRAIN_1_ZAIRAI_MIDDLE1 + 5 * t + variant;
    static int letterCount(paramDat.KYAKUSHA_PAT pat_k) => pat_k switch
    {
        paramDat.KYAKUSHA_PAT.abcd => 26,
        paramDat.KYAKUSHA_PAT.num => 100,
        _ => 46,
    };
    static int firstLetter(paramDat.KYAKUSHA_PAT pat_k) =>
        pat_k == paramDat.KYAKUSHA_PAT.abcd ? ListSA.TRAINPARTS_MOJI_ALPHABET_01 : ListSA.TRAINPARTS_MOJI_HIRAGANA_01;

    public void newKamotsu(SceneObject piece, paramDat.KYAKUSHA_PAT pat_k)
    {
        chgImg(libSprite.searchObj("Train", piece, false), ListSA.TRAINPARTS_TRAIN_4_KASHA1 + libGame.rand(VARIANTS));
        var moji = libSprite.searchObj("Moji", piece, true);
        if (moji != null) moji.SetActive(true);

        if (kamotsu_id >= 0) kamotsu_id++;
        else kamotsu_id = libGame.rand(letterCount(pat_k) - kyakusha_num);

        switch (pat_k)
        {
            case paramDat.KYAKUSHA_PAT.abcd:
                chgImg(showUnder(moji, "Alphabet"), ListSA.TRAINPARTS_MOJI_ALPHABET_01 + kamotsu_id);
                break;
            case paramDat.KYAKUSHA_PAT.hira:
                chgImg(showUnder(moji, "Hiragana"), ListSA.TRAINPARTS_MOJI_HIRAGANA_01 + kamotsu_id);
                break;
            case paramDat.KYAKUSHA_PAT.num:
                if (showUnder(moji, "Number_Text")?.GetComponent<Text>() is { } text)
                    text.Value = kamotsu_id.ToString(CultureInfo.InvariantCulture);
                break;
        }
    }

    static SceneObject? showUnder(SceneObject? moji, string name)
    {
        var o = moji == null ? null : libSprite.searchObj(name, moji, true);
        if (o != null) o.SetActive(true);
        return o;
    }

    public void slSharinChg(SceneObject piece)
    {
        chgImg(libSprite.searchObj("Sharin_R", piece, false), ListSA.TRAINPARTS_TRAIN_3_SL_SHARIN1 + libGame.rand(VARIANTS));
        chgImg(libSprite.searchObj("Sharin_L", piece, false), ListSA.TRAINPARTS_TRAIN_3_SL_SHARIN1 + libGame.rand(VARIANTS));
    }

    static void chgImg(SceneObject? obj, int sp_no)
    {
        if (obj != null) canvasField.Instance?.tparts_chgImg(obj, sp_no);
    }

    public void endChange(Action end_cb) => _end_cb = end_cb;

    protected override void Update() => trainLoop();

    void trainLoop()
    {
        if (speed_x == 0) return;
        var p = SceneObject.LocalPosition;
        SceneObject.LocalPosition = new Vector3(p.X + speed_x * mov_rl, p.Y, p.Z);
        target_movx -= speed_x;
        if (target_movx >= 0)
        {
            showInView(p.X + speed_x * mov_rl);
            return;
        }
        speed_x = 0;
        _end_cb();
        SceneObject.Destroy(SceneObject);
    }

    /// <summary>Only the pieces near the display are switched on: a long train is mostly out of sight, and the pieces
    /// there would cost their drawing every frame. A piece is on from one car's length beyond either edge.</summary>
    void showInView(float x)
    {
        float reach = paramDat.getWidth() * 0.5f + TRAIN_SIZE_W;
        var set = SceneObject;
        for (int i = 0; i < set.ChildCount; i++)
        {
            var piece = set.GetChild(i);
            bool near = MathF.Abs(x + piece.LocalPosition.X) <= reach;
            if (piece.ActiveSelf != near) piece.SetActive(near);
        }
    }
}
