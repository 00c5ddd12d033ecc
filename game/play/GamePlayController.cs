using System.Collections;
using System.Globalization;
using System.Text.Json;
using Pebblegrove.Game.Audio;
using Pebblegrove.Game.Board;
using Pebblegrove.Game.Effects;
using Pebblegrove.Game.Model;

namespace Pebblegrove.Game.Play;

/// <summary>The head-up display of a level: moves, score, stars and the hand-over to the popups.</summary>
public sealed class GamePlayController : Component, ITopBar
{
    public const float StarThreshold1 = 0.35f;
    public const float StarThreshold2 = 0.65f;
    public const float StarThreshold3 = 1.0f;
    private const float StarTolerance = 1e-4f;

    /// <summary>Where the five-moves banner comes to rest, and where it leaves to (off-screen left).</summary>
    public static readonly Vector2 FiveMoveShown = new(-280, 395);
    public static readonly Vector2 FiveMoveHidden = new(-600, 395);

    /// <summary>The scene's session, given by its builder: the level's values, the players, the popups.</summary>
    public PlaySession session = null!;

    private Units Units => session.Units;
    private Sound sound => session.Sound;

    public int moves;
    public int target;

    /// <summary>The level's score so far, which the score text watches.</summary>
    public readonly Watched<int> Score = new(0);

    public int scoreNew
    {
        get => Score.Value;
        set => Score.Value = value;
    }
    public int numberStar = 1;
    public Text? txtMove;
    public Text? txtLevel;
    public RectTransform? rtFiveMove;
    public Target? target_1;
    public Target? target_2;
    public Target? target_3;
    public int scoreOld;
    public Image? imgProgressStar;
    public GameObject? objStar1_Progress;
    public GameObject? objStar2_Progress;
    public GameObject? objStar3_Progress;
    public bool isStar1;
    public bool isStar2;
    public bool isStar3;
    public bool isFiveMove;

    /// <summary>Shows the score; it counts up towards <see cref="scoreNew"/> instead of jumping.</summary>
    public Text? txtScore;

    /// <summary>Star progress when the scene gave no bar (a controller made bare in a tool or a test).</summary>
    private float starFillWithoutBar;
    private float shownScore;

    public override void Start()
    {
        // By the first frame the board has read the level file, so the budget and rabbit count are known.
        isStar1 = false;
        isStar2 = false;
        isStar3 = false;
        moves = Units.MOVE;
        target = Units.RABBIT;
        scoreNew = 0;
        numberStar = 1;
        scoreOld = 0;
        shownScore = 0;
        counting = false;
        SetText(txtMove, moves);
        if (txtLevel != null)
            txtLevel.text = Words.Of(engine).Format("Hud.Level", Units.LEVEL);
        SetText(txtScore, 0);
        // From here on the move text follows the moves left, and the score text counts up to each new score.
        Units.Moves.Changed += value => SetText(txtMove, value);
        Score.Changed += _ => counting = txtScore != null;
    }

    // The score text is still counting up to the score.
    private bool counting;

    public override void Update()
    {
        if (!counting)
            return;
        if (shownScore >= scoreNew)
        {
            counting = false;
            return;
        }
        // Close most of the gap in a few tenths of a second, however big the jump.
        var step = Math.Max(
            1f,
            (scoreNew - shownScore) * Math.Min(1f, 12f * engine.Time.deltaTime)
        );
        shownScore = Math.Min(scoreNew, shownScore + step);
        SetText(txtScore, (int)shownScore);
    }

    /// <summary>The star bar's fill, 0 to 1.</summary>
    public float StarProgress
    {
        get => imgProgressStar?.fillAmount ?? starFillWithoutBar;
        private set
        {
            var v = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
            if (imgProgressStar != null)
                imgProgressStar.fillAmount = v;
            else
                starFillWithoutBar = v;
        }
    }

    public void HandleMove()
    {
        Units.MOVE--;
        if (!isFiveMove && Units.MOVE <= 5)
            ShowFiveMove();
    }

    private void ShowFiveMove()
    {
        isFiveMove = true;
        sound.FiveMove();
        if (rtFiveMove == null)
            return;
        var banner = rtFiveMove;
        banner.gameObject.SetActive(true);
        banner
            .DOAnchorPos(FiveMoveShown, 0.5f)
            .OnComplete(() =>
                banner
                    .DOAnchorPos(FiveMoveHidden, 0.5f)
                    .SetDelay(1f)
                    .OnComplete(() => banner.gameObject.SetActive(false))
            );
    }

    /// <summary>Adds points and star progress; the board runs it as a timed sequence of its own.</summary>
    public IEnumerator HandleScore(int value, float valueProcessStar)
    {
        scoreNew += value;
        StarProgress += valueProcessStar;
        // The bar sums fractions of 120 in floats, so 60 pairs land a hair under 1 and 26 triples under
        // 0.65; a tolerance far below one tile's share keeps the marks where the tile counts put them.
        if (StarProgress >= StarThreshold3 - StarTolerance)
            StarProgress = 1f;
        var f = StarProgress + StarTolerance;
        if (f >= StarThreshold3)
        {
            objStar3_Progress?.SetActive(true);
            objStar2_Progress?.SetActive(true);
            objStar1_Progress?.SetActive(true);
            if (!isStar1)
                ReachStar1();
            if (!isStar2)
                ReachStar2();
            if (!isStar3)
            {
                sound.StarUI(2);
                isStar3 = true;
                PlayStarEffect(objStar3_Progress);
                numberStar = 3;
            }
        }
        else if (f >= StarThreshold2)
        {
            objStar2_Progress?.SetActive(true);
            objStar1_Progress?.SetActive(true);
            if (!isStar1)
                ReachStar1();
            if (!isStar2)
            {
                ReachStar2();
                numberStar = 2;
            }
        }
        else if (f >= StarThreshold1)
        {
            objStar1_Progress?.SetActive(true);
            if (!isStar1)
            {
                ReachStar1();
                numberStar = 1;
            }
        }
        yield return null;
        scoreOld = scoreNew;
    }

    private void ReachStar1()
    {
        sound.StarUI(0);
        isStar1 = true;
        PlayStarEffect(objStar1_Progress);
    }

    private void ReachStar2()
    {
        sound.StarUI(1);
        isStar2 = true;
        PlayStarEffect(objStar2_Progress);
    }

    private void PlayStarEffect(GameObject? mark)
    {
        if (mark == null)
            return;
        var p = mark.transform.position;
        session.Pools.GetPoolEffectStarTop(new Vector2(p.X, p.Y));
    }

    public void HandleTarget() => target--;

    public IEnumerator HandleMoveGameWin()
    {
        if (txtMove != null)
            txtMove.color = Color.white;
        yield return new WaitForSeconds(1);
        ShowPopupWin();
    }

    /// <summary>The in-game popups, which the builder makes after the top bar.</summary>
    public PopupGame popupGame => session.Popups;

    public void ShowPopupWin() => popupGame.ShowSuccess();

    // The popups read Units.GAME_LOSE and open their lose branch from the same entry point.
    public void ShowPopupLose() => popupGame.ShowSuccess();

    /// <summary>The lost level can no longer be won: an offer of more moves is taken back.</summary>
    public void WithdrawSecondChance() => popupGame.WithdrawWatchVideo();

    public void ShowTarget() => popupGame.ShowTarget();

    /// <summary>A watched video bought a continuation: exactly eight moves (the text follows them).</summary>
    public void UpdateRewardMode() => Units.MOVE = RewardMoves;

    /// <summary>The moves a watched video gives a level that ran out of them.</summary>
    public const int RewardMoves = 8;

    /// <summary>The head-up target widget of a rabbit kind.</summary>
    public Target? TargetOf(Units.TypeRabit kind) =>
        kind switch
        {
            Units.TypeRabit.RABBIT_1 => target_1,
            Units.TypeRabit.RABBIT_2 => target_2,
            Units.TypeRabit.RABBIT_3 => target_3,
            _ => null,
        };

    /// <summary>The simulation report's "hud" section: the live display's state and the pools' sizes.</summary>
    public static void WriteReport(
        Utf8JsonWriter w,
        GamePlayController? hud,
        PoollingManager? pools
    )
    {
        w.WriteStartObject();
        if (hud != null)
        {
            w.WriteNumber("target", hud.target);
            w.WriteStartArray("targets");
            foreach (var t in new[] { hud.target_1, hud.target_2, hud.target_3 })
            {
                if (t == null)
                    continue;
                w.WriteStartObject();
                w.WriteString("type", t.type.ToString());
                w.WriteBoolean("shown", t.gameObject.activeInHierarchy);
                w.WriteNumber("valueTarget", t.valueTarget);
                w.WriteNumber("currentValueTarget", t.currentValueTarget);
                w.WriteBoolean("finished", t.finished);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteBoolean("isFiveMove", hud.isFiveMove);
            w.WriteBoolean("isStar1", hud.isStar1);
            w.WriteBoolean("isStar2", hud.isStar2);
            w.WriteBoolean("isStar3", hud.isStar3);
            w.WriteNumber("scoreNew", hud.scoreNew);
            w.WriteNumber("scoreOld", hud.scoreOld);
            w.WriteNumber("numberStar", hud.numberStar);
            w.WriteNumber("starFill", Math.Round(hud.StarProgress, 4));
        }
        if (pools is { IsAlive: true })
        {
            w.WriteStartObject("pools");
            foreach (var (name, size) in pools.PoolSizes())
                w.WriteNumber(name, size);
            w.WriteNumber("created", pools.createdCount);
            w.WriteEndObject();
        }
        w.WriteEndObject();
    }

    private void SetText(Text? text, int value)
    {
        if (text != null)
            text.text = Words.Of(engine).Number(value);
    }
}
