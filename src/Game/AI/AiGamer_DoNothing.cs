/*
 * Runs two clocks, chosen by whether a picked piece is alive. Without one, _time paces a draw that
 * may pick a piece and put it out. With one, _time_1 paces draws that put it out, take it back or
 * set isMove, while the slide itself runs on every update for as long as _isPut holds. The root
 * starts without OnEnter, so the first updates rely on the field defaults, which equal the values
 * OnEnter sets.
 */
using Frame;
using Lanefall.Platform;

namespace Lanefall.Game;

/// <summary>
/// Idle, the root: now and then picks the biggest piece and puts it on the launch line, slides it about and
/// takes it back, without ever launching it.
/// </summary>
public sealed class AiGamer_DoNothing : BehaviorState
{
    public const string LogLine = "Idle state";

    private readonly StateAnnouncer _announce = new(LogLine);

    public AIGamer AI;
    public float _time;
    public float _time_1;
    public bool _isPut;
    public int isMove;
    public int _SwitchTime;

    public AiGamer_DoNothing(SceneObject master, ActionMachine am, BehaviorCondition.EType type, Func<bool>? cdn, BehaviorState? parent)
        : base(master, am, type, cdn, parent)
    {
        AI = AiStates.GamerOf(master);
    }

    public override void OnEnter()
    {
        _announce.Entered();
        AI.IdleEntries++;
        // A piece still chosen by the previous state goes back first, so that _isPut = false below
        // matches the board.
        if (AI.Choice_Cube.IsAlive()) mAm.ChangeAction(EActionType.PutCubeBack);
        isMove = 0;
        _time = 0f;
        _isPut = false;
    }

    public override void Update()
    {
        _announce.Running();
        var dt = AI.World.Time.DeltaTime;
        if (AI.Choice_Cube.IsAlive())
        {
            if (_time_1 >= 1f)
            {
                var random = AI.World.Random;
                if (_isPut)
                {
                    if (random.Range(0, 10) <= 2)
                    {
                        mAm.ChangeAction(EActionType.PutCubeBack);
                        _isPut = false;
                    }
                }
                else
                {
                    var r = random.Range(0, 13);
                    if (r <= 9)
                    {
                        // Draws 0 and 1 stand still, 2 to 5 go right, 6 to 9 go left. The
                        // direction is drawn while _isPut is false and takes effect once it is
                        // true.
                        isMove = r <= 1 ? 0 : r <= 5 ? 1 : 2;
                        _SwitchTime++;
                    }
                    else
                    {
                        mAm.ChangeAction(EActionType.PutCube);
                        _isPut = true;
                    }
                }
                _time_1 = 0f;
            }

            if (_isPut)
            {
                if (isMove == 1) AI.ChoiceCubeRightMove();
                else if (isMove == 2) AI.ChoiceCubeLeftMove();
            }

            // Five direction draws put the piece out without waiting for a draw above 9.
            if (_SwitchTime >= 5)
            {
                mAm.ChangeAction(EActionType.PutCube);
                _isPut = true;
            }
            _time_1 += dt;
        }
        else
        {
            _time += dt;
            if (_time > 1f)
            {
                if (AI.World.Random.Range(0, 10) >= 6)
                {
                    // Picking comes first because putting acts on the chosen piece.
                    mAm.ChangeAction(EActionType.PickCube);
                    mAm.ChangeAction(EActionType.PutCube);
                }
                // Restarts even when the draw fails, so the next try is over a second away.
                _time = 0f;
            }
        }
    }

    public override void OnExit() => _announce.Left();
}
