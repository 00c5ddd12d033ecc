namespace Pebblegrove.Game.Model;

/// <summary>One tile of the board: a colour tile, a stone or a rabbit's cell.</summary>
public sealed class TileBlock : Component
{
    public enum TypeBlock
    {
        BLUE = 0,
        GREEN = 1,
        ORANGE = 2,
        PURPLE_1 = 3,
        PURPLE_2 = 4,
        RED = 5,
        YELLOW = 6,
        OBSTACLE = 7,
        RABBIT = 8,
    }

    public int row;
    public int column;
    public Vector3 position;
    public bool isLock;
    public bool isHit;
    public TypeBlock typeBlock = TypeBlock.BLUE;
    public Units.TypeRabit typeRabbit = Units.TypeRabit.NONE;
    public SpriteRenderer spriteRender = null!;
    public SpriteRenderer spriteRenderLock = null!;
    public GameObject? childLock;
    public float timeMoveDown = 0.85f;
    public bool moveDown;

    /// <summary>The rabbit figure of a rabbit cell (child 2 of the tile), removed when the rabbit leaves.</summary>
    public GameObject? figure;

    /// <summary>The soft outline shown while the pointer hovers over this tile's group.</summary>
    public SpriteRenderer? glow;

    /// <summary>The mark of a rabbit whose row is about to be discarded; shown only then.</summary>
    public GameObject? danger;

    public void SetPropertiesTileBlock(
        Picture? _sprite,
        TypeBlock _typeBlock,
        int _row,
        int _column,
        bool _isLock
    )
    {
        SetSprite(_sprite, true);
        typeBlock = _typeBlock;
        row = _row;
        column = _column;
        isLock = _isLock;
        if (!isLock && childLock != null)
            childLock.SetActive(false);
        if (typeBlock != TypeBlock.OBSTACLE && typeBlock != TypeBlock.RABBIT)
            isHit = true;
    }

    public void SetSprite(Picture? _sprite, bool _enable)
    {
        spriteRender.enabled = _enable;
        spriteRender.sprite = _sprite;
    }
}
