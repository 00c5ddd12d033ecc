using System.Collections;
using Pebblegrove.Game.Model;

namespace Pebblegrove.Game.Board;

/// <summary>
/// What the board tells the top bar of its level as play goes on: a move spent, points scored, a
/// rabbit counted, the level won or lost. The top bar hands the end of the level to the popups.
/// </summary>
public interface ITopBar
{
    /// <summary>One move spent by an accepted tap.</summary>
    void HandleMove();

    /// <summary>Points and star progress added; the board runs it as a timed sequence of its own.</summary>
    IEnumerator HandleScore(int value, float valueProcessStar);

    /// <summary>A freed rabbit counted.</summary>
    void HandleTarget();

    /// <summary>The win sequence, run on the top bar itself.</summary>
    IEnumerator HandleMoveGameWin();

    Coroutine StartCoroutine(IEnumerator routine);

    void ShowPopupLose();

    /// <summary>The lost level can no longer be won: an offer of more moves is taken back.</summary>
    void WithdrawSecondChance();

    /// <summary>The target banner of the level's opening.</summary>
    void ShowTarget();

    /// <summary>The top bar's widget that counts a rabbit kind down, if it has one.</summary>
    Target? TargetOf(Units.TypeRabit kind);
}

/// <summary>What the board needs to know of the booster shop over it.</summary>
public interface IShopWindow
{
    /// <summary>The shop is on the screen: the keys and the pad work the shop, not the board.</summary>
    bool IsOpen { get; }

    /// <summary>The shop's dialog keeps taps off the board (its notice, and after it until it closes).</summary>
    bool HoldsTaps { get; }

    /// <summary>Opens the shop, as its button on the play screen does.</summary>
    void OpenShop();
}

/// <summary>What the popups of a level read from its board, and tell it.</summary>
public interface IPlayedBoard
{
    /// <summary>The top bar's target widgets in use, left to right.</summary>
    IReadOnlyList<Target> listTarget { get; }

    /// <summary>Which rule ended the level, once it is lost.</summary>
    LoseKind? loseReason { get; }

    /// <summary>Why the level was refused, or null when its board was built.</summary>
    string? refusal { get; }

    /// <summary>Eight more moves were granted: the board takes up its settling where the loss stopped it.</summary>
    void GoOnAfterContinue();

    /// <summary>The colours dealt to slots 1 to 7, in order.</summary>
    int[] DealtColours();
}
