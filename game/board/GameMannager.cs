using System.Collections;

namespace Pebblegrove.Game;

/// <summary>The board controller of the play scene. Its rules are split by topic over partial files.</summary>
public sealed partial class GameMannager : Component
{
    public static GameMannager? gameManager;

    public Grid _grid = null!;
    public Template block = null!;
    public Picture?[] sBlock = new Picture?[8];
    public Picture?[] sBlockStone = new Picture?[5];
    public Template[] NV = new Template[3];
    public GameObject gridContainer = null!;
    public bool[,] _visited = new bool[0, 0];
    public float yGrid;
    public int countRabbit;
    public float TimeScale = 1;
    public int color1,
        color2,
        color3,
        color4,
        color5,
        color6,
        color7;
    public int[] boxarray = { 0, 1, 2, 3, 4, 5, 6 };
    public Template?[] targetCollect = new Template?[3];
    public Template? effectBomb,
        effectHammer,
        effectThunder_V;
    public int rowShow = 10;
    public float mapScale = 0.69f;
    public Target? target_1,
        target_2,
        target_3;
    public RectTransform? rtTop,
        rtMove,
        rtBtnPause;
    public bool moveFirst;
    public List<KeyValuePair<Units.TypeRabit, int>> rabbitTarget = new();
    public int countRabit;
    public List<Units.TypeRabit> listRabits = new();
    public List<Target> listTarget = new();
    public DataTarget? dataTarget;
    public bool checkRowEmty;
    public int count = 1;
    public bool[,] CheckCellRabbit = new bool[1, 9];
    public List<GameObject> listHelp = new();
    public bool NoObject = true;
    public List<Index> ind = new();
    public bool moveLeft;

    // The operations other parts call. Each lives in the partial file of its topic once built.

    public void CheckRabbit() { }

    public void CheckGameLose() { }

    public bool NoMoreMove() => false;

    public bool IsIndexValid(Index index) =>
        index.row <= _grid.row && index.row > _grid.row - rowShow && index.col >= 0 && index.col < Units.WIDTH;

    public void RemoveBox(List<Index> box) { }

    public void RemoveBox(TileBlock? block) { }

    public void ListMoveDownBlock(List<Index> chains, float delay) { }

    public IEnumerator MoveLeft()
    {
        yield break;
    }

    public void SetLayerBlock() { }

    public void ShowHelpGame() { }

    public void HideHelpGame() { }
}
