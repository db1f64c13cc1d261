namespace Holdout;

public partial class GameManager
{
    /// <summary>The player character; many parts of the game read its position and state through it.</summary>
    public PlayerController player;

    public PlayerController Player => player;
}
