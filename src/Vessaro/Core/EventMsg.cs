/*
 * Supplies the string keys under which EventMgr stores and dispatches handlers, so a sender and a
 * listener meet by using the same field. The bus looks names up in a Dictionary with its default
 * comparer, which is case-sensitive: a text differing in one letter finds no handler and raises no
 * error. The list at the end copies the fields while the class initialises, in textual order, so a
 * name must be declared above it or null lands there. A new name also has to be added to that list
 * by hand.
 */
namespace Vessaro.Core;

/// <summary>The names of the bus's events; each text equals its field name, spelling included.</summary>
public static class EventMsg
{
    /// <summary>
    /// These are readonly fields, not constants, so they cannot serve as case labels or attribute
    /// arguments; compare a dispatched name with == instead.
    /// </summary>
    public static readonly string GameReady = "GameReady";
    public static readonly string UpOnTouch = "UpOnTouch";
    public static readonly string DownOnTouch = "DownOnTouch";
    public static readonly string SceneNpcEventBack = "SceneNpcEventBack";
    public static readonly string SceneNpcTouchEvent = "SceneNpcTouchEvent";
    public static readonly string SceneNpcTriggerEnterEvent = "SceneNpcTriggerEnterEvent";
    public static readonly string SceneNpcTriggerExitEvent = "SceneNpcTriggerExitEvent";
    public static readonly string PlayerWallEnterEvent = "PlayerWallEnterEvent";
    public static readonly string PlayerWallExitEvent = "PlayerWallExitEvent";
    public static readonly string PlayerRunLeft = "PlayerRunLeft";
    public static readonly string PlayerRunRight = "PlayerRunRight";
    public static readonly string PLAYER_STOP = "PLAYER_STOP";
    public static readonly string PLAYER_MOVE = "PLAYER_MOVE";
    public static readonly string PLAYER_MOVE_DIST = "PLAYER_MOVE_DIST";
    public static readonly string PLAYER_ROOM_CHANGE = "PLAYER_ROOM_CHANGE";
    public static readonly string PLAYER_ATT_CHANGE = "PLAYER_ATT_CHANGE";
    public static readonly string UPDATE_GOLDS = "UPDATE_GOLDS";
    public static readonly string UPDATE_DIAMONDS = "UPDATE_DIAMONDS";
    public static readonly string UPDATE_STAMINA = "UPDATE_STAMINA";
    public static readonly string UPDATE_STAMINA_TIME = "UPDATE_STAMINA_TIME";
    public static readonly string ENTER_NPC_EVENT = "ENTER_NPC_EVENT";
    public static readonly string EXIT_NPC_EVENT = "EXIT_NPC_EVENT";
    public static readonly string PLAYER_CTRL_SEL = "PLAYER_CTRL_SEL";
    public static readonly string ADMOD_VIDEO_SUCESS = "ADMOD_VIDEO_SUCESS";
    public static readonly string ADMOD_VIDEO_FAIL = "ADMOD_VIDEO_FAIL";
    public static readonly string UPDATE_EQUIPINFO = "UPDATE_EQUIPINFO";
    public static readonly string UPDAT_EGOODSNFO = "UPDAT_EGOODSNFO";
    public static readonly string UPDATA_RUN_GAME_EFFECT_STOP = "UPDATA_RUN_GAME_EFFECT_STOP";
    public static readonly string UPDATA_IDLEINFO = "UPDATA_IDLEINFO";
    public static readonly string ON_APP_FOCUS = "ON_APP_FOCUS";
    /// <summary>
    /// LoadingUI listens to this from Show until it is disabled, and expects a boxed int percent;
    /// another payload type only stops the running animation. For example, 50 moves the bar to 0.5
    /// over 3 seconds, 85 to 0.85 over 1.5 seconds, and 100 fills it, fades the overlay and then
    /// runs the completion step.
    /// </summary>
    public static readonly string LOADING = "LOADING";
    public static readonly string RESET_TOUCH = "RESET_TOUCH";
    public static readonly string PLYAER_DIE = "PLYAER_DIE";
    public static readonly string ENTER_MAP_EVENT = "ENTER_MAP_EVENT";
    public static readonly string ENTER_MAP_EVENT_OUT = "ENTER_MAP_EVENT_OUT";

    /// <summary>Every name, in declaration order.</summary>
    public static readonly IReadOnlyList<string> All =
    [
        GameReady, UpOnTouch, DownOnTouch, SceneNpcEventBack,
        SceneNpcTouchEvent, SceneNpcTriggerEnterEvent, SceneNpcTriggerExitEvent, PlayerWallEnterEvent,
        PlayerWallExitEvent, PlayerRunLeft, PlayerRunRight, PLAYER_STOP,
        PLAYER_MOVE, PLAYER_MOVE_DIST, PLAYER_ROOM_CHANGE, PLAYER_ATT_CHANGE,
        UPDATE_GOLDS, UPDATE_DIAMONDS, UPDATE_STAMINA, UPDATE_STAMINA_TIME,
        ENTER_NPC_EVENT, EXIT_NPC_EVENT, PLAYER_CTRL_SEL, ADMOD_VIDEO_SUCESS,
        ADMOD_VIDEO_FAIL, UPDATE_EQUIPINFO, UPDAT_EGOODSNFO, UPDATA_RUN_GAME_EFFECT_STOP,
        UPDATA_IDLEINFO, ON_APP_FOCUS, LOADING, RESET_TOUCH,
        PLYAER_DIE, ENTER_MAP_EVENT, ENTER_MAP_EVENT_OUT,
    ];
}
