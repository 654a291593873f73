/*
 * Separates a board in play (Game) from the title and outcome screens (Ready).
 */
namespace Lanefall.Game;

public enum EGameState
{
    Ready = 0,
    Game = 1,
}
