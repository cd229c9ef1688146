/*
 * Names the mode MainGameData.CheckPlayMode sets when an event counter hits its cap.
 */
namespace Vessaro.Run;

public enum GamePlayMode
{
    Normal = 0,
    Angle = 1,
    Devil = 2,
}
