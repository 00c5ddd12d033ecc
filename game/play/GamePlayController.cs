using System.Collections;

namespace Pebblegrove.Game;

/// <summary>The head-up display of a level: moves, score, stars and the hand-over to the popups.</summary>
public sealed class GamePlayController : Component
{
    public static GamePlayController? gamePlayController;

    public int moves;
    public int target;
    public int scoreNew;
    public int numberStar = 1;
    public int scoreOld;
    public Target? target_1;
    public Target? target_2;
    public Target? target_3;
    public bool isStar1;
    public bool isStar2;
    public bool isStar3;
    public bool isFiveMove;

    public override void Awake() => gamePlayController = this;

    public void HandleMove()
    {
        Units.MOVE--;
    }

    public IEnumerator HandleScore(int value, float valueProcessStar)
    {
        scoreNew += value;
        yield return null;
        scoreOld = scoreNew;
    }

    public void HandleTarget() => target--;

    public IEnumerator HandleMoveGameWin()
    {
        yield return new WaitForSeconds(1);
        ShowPopupWin();
    }

    public void ShowPopupWin() => PopupGame.Instance?.ShowSuccess();

    public void ShowPopupLose() => PopupGame.Instance?.ShowSuccess();

    public void ShowTarget() => PopupGame.Instance?.ShowTarget();

    public void UpdateRewardMode() => Units.MOVE = 8;
}
