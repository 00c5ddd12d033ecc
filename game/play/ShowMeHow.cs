using System.Collections;
using System.Globalization;
using Pebblegrove.Game.Audio;
using Pebblegrove.Game.Board;
using Pebblegrove.Game.Model;

namespace Pebblegrove.Game.Play;

/// <summary>
/// "Show me how": plays a level's winning line on a fresh board of it, at a pace a player can
/// follow. Before each tap the group to be tapped lights up and a hand glides onto it and presses;
/// then the board taps it as a click would and is left to come to rest before the next. The player
/// only watches: the board takes none of their taps or keys, and a strip offers to stop. The end of
/// the level earns nothing and records nothing: instead of the win or lose popups a card says how it
/// went and offers a fresh start of the level, or the map.
/// </summary>
public sealed class ShowMeHow : Component, IBackHandler
{
    /// <summary>The pause once the board has come to rest, before the next group lights up.</summary>
    public const float RestSeconds = 0.4f;

    /// <summary>The hand glides onto the group while it lights up.</summary>
    public const float GlideSeconds = 0.35f;

    /// <summary>The hand rests on the lit group.</summary>
    public const float PointSeconds = 0.5f;

    /// <summary>The hand presses; the tap lands at the end of it.</summary>
    public const float PressSeconds = 0.15f;

    /// <summary>Where the hand comes from, beside and below the cell it is going to.</summary>
    public static readonly Vector3 HandFrom = new(1.1f, -1.1f, 0);

    /// <summary>Where the fingertip is in the hand's picture, from its centre, in cells.</summary>
    public static readonly Vector3 FingerTip = new(-0.09f, 0.47f, 0);

    public WinningLine? line;

    // Given by the scene's builder: the board the line plays on, the level's values, the sound
    // player and the way out of the scene.
    public GameMannager board = null!;
    public Units Units = null!;
    public Sound sound = null!;
    public ISceneSwitch scenes = null!;

    /// <summary>The hand, a sprite under the board container so it follows the board's scroll.</summary>
    public SpriteRenderer? hand;

    /// <summary>Keeps the player's taps off the screen beneath while the line is shown.</summary>
    public GameObject? blocker;

    /// <summary>The strip over the booster bar: what is shown, how far, and the stop button.</summary>
    public GameObject? strip;
    public Text? progress;

    /// <summary>The card at the end, its ribbon's word and its line of text.</summary>
    public GameObject? card;
    public GameObject? cardPanel;
    public Text? cardTitle;
    public Text? cardWords;

    /// <summary>Taps of the line played so far.</summary>
    public int tapsShown { get; private set; }

    /// <summary>A group is lit and the hand is on it, about to tap.</summary>
    public bool pointing { get; private set; }

    /// <summary>The hand has come to rest on the lit group and is about to press.</summary>
    public bool handOn { get; private set; }

    /// <summary>The line is over (won, ended or stopped) and the card is up or on its way.</summary>
    public bool finished { get; private set; }

    /// <summary>The line freed every rabbit.</summary>
    public bool won { get; private set; }

    /// <summary>The player stopped the line before its end.</summary>
    public bool stopped { get; private set; }

    // The card's words, by their keys in the word lists.
    public const string WonTitle = "ShowMeHow.WonTitle";
    public const string WonWords = "ShowMeHow.WonWords";
    public const string StoppedTitle = "ShowMeHow.StoppedTitle";
    public const string StoppedWords = "ShowMeHow.StoppedWords";
    public const string EndedTitle = "ShowMeHow.EndedTitle";
    public const string EndedWords = "ShowMeHow.EndedWords";

    private bool leaving;

    public override void Start()
    {
        blocker?.SetActive(true);
        strip?.SetActive(true);
        card?.SetActive(false);
        cardPanel?.SetActive(false);
        if (hand != null)
        {
            hand.color = hand.color.WithAlpha(0);
            hand.gameObject.SetActive(false);
        }
        ShowProgress();
        StartCoroutine(PlayLine());
    }

    private GameMannager? Board => board.IsAlive ? board : null;

    private bool Over => Units.GAME_WIN || Units.GAME_LOSE;

    private IEnumerator PlayLine()
    {
        var board = Board;
        var taps = line?.Taps ?? [];
        if (board == null || board.refusal != null || taps.Count == 0)
        {
            Finish();
            yield break;
        }
        // A frame first, so that every part of the scene has started before the line waits on them.
        yield return null;
        while (!Units.startPlay)
            yield return null;
        foreach (var tap in taps)
        {
            while (!Over && board.IsAlive && !board.IsQuiet())
                yield return null;
            if (Over)
                break;
            yield return new WaitForSeconds(RestSeconds);
            var group = board.GroupAt(tap);
            // A line that no longer fits the board (a level changed under it) stops where it parts.
            if (group.Count == 0)
                break;
            board.lineGroup = group;
            pointing = true;
            ShowProgress(tapsShown + 1);
            MoveHandTo(board, tap);
            yield return new WaitForSeconds(GlideSeconds);
            handOn = true;
            yield return new WaitForSeconds(PointSeconds);
            Press();
            yield return new WaitForSeconds(PressSeconds);
            board.lineGroup = null;
            pointing = false;
            handOn = false;
            if (!board.TapFromLine(tap))
                break;
            tapsShown++;
        }
        // The last rabbits may still be on their way out: the level's end comes through LevelOver.
        while (!Over && board.IsAlive && !board.IsQuiet())
            yield return null;
        HideHand();
        if (!Over)
            Finish();
    }

    private void ShowProgress(int? move = null)
    {
        if (progress == null)
            return;
        var total = line?.Taps.Count ?? 0;
        var w = Words.Of(engine);
        progress.text = move is int m
            ? w.Format("ShowMeHow.MoveOf", m, total)
            : w.Count("ShowMeHow.Moves", total);
    }

    private void MoveHandTo(GameMannager board, Index cell)
    {
        if (hand == null)
            return;
        var go = hand.gameObject;
        var at = new Vector3(cell.col - 4, cell.row - 4, 0.5f) - FingerTip;
        go.DOKill();
        if (!go.ActiveSelf || hand.color.a <= 0.01f)
        {
            go.transform.localPosition = at + HandFrom;
            go.SetActive(true);
        }
        go.transform.localScale = Vector3.One;
        go.transform.DOLocalMove(at, GlideSeconds).SetEase(Ease.OutQuad);
        hand.DOFade(1, GlideSeconds);
    }

    private void Press()
    {
        if (hand == null)
            return;
        hand.transform.DOScale(new Vector3(0.85f, 0.85f, 1), PressSeconds / 2)
            .SetLoops(2, LoopType.Yoyo);
    }

    private void HideHand()
    {
        if (hand == null || !hand.gameObject.ActiveSelf)
            return;
        hand.gameObject.DOKill();
        hand.DOFade(0, 0.25f).OnComplete(() => hand.gameObject.SetActive(false));
    }

    /// <summary>The level ended while the line was shown (the popups hand it here instead of opening).</summary>
    public void LevelOver()
    {
        if (finished)
            return;
        StopAllCoroutines();
        Board?.lineGroup = null;
        pointing = handOn = false;
        HideHand();
        Finish();
    }

    /// <summary>The player stops watching: the board stays as it is and the card offers to play.</summary>
    public void Btn_Stop_ShowMeHow()
    {
        if (finished)
            return;
        sound.Button();
        stopped = true;
        StopAllCoroutines();
        Board?.lineGroup = null;
        pointing = handOn = false;
        HideHand();
        Finish();
    }

    private void Finish()
    {
        if (finished)
            return;
        finished = true;
        won = Units.GAME_WIN && !stopped;
        strip?.SetActive(false);
        var w = Words.Of(engine);
        if (cardTitle != null)
            cardTitle.text = w[
                won ? WonTitle
                : stopped ? StoppedTitle
                : EndedTitle
            ];
        if (cardWords != null)
            cardWords.text = w[
                won ? WonWords
                : stopped ? StoppedWords
                : EndedWords
            ];
        cardPanel?.SetActive(true);
        if (won)
            sound.Celebration_Popup();
        else
            sound.ShowPopup();
        if (card == null)
            return;
        card.SetActive(true);
        card.transform.localScale = new Vector3(0, 0, 1);
        card.transform.DOScaleXY(Vector2.One, 0.5f).SetEase(Ease.OutBack);
    }

    /// <summary>A fresh start of the level, played by the player, with a colour draw of its own.</summary>
    public void Btn_Retry_ShowMeHow() => Leave(Const.SCENE_GAMEPLAY);

    /// <summary>Back to the map.</summary>
    public void Btn_Home_ShowMeHow() => Leave(Const.SCENE_LEVEL);

    private void Leave(string scene)
    {
        if (leaving || !finished)
            return;
        leaving = true;
        sound.Button();
        scenes.SwitchScene(scene);
    }

    /// <summary>While a line is shown, the back key is its own: over the popups beneath.</summary>
    public int BackLayer => BackLayers.Overlay;

    /// <summary>The back key stops the line; on the card it leads to the map, as on the lose popup.</summary>
    public bool OnBack()
    {
        if (!finished)
            Btn_Stop_ShowMeHow();
        else
            Btn_Home_ShowMeHow();
        return true;
    }
}
