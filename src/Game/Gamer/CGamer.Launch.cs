using Lanefall.Platform;

namespace Lanefall.Game;

// Launching, the refill countdowns, the end of a game and the clearing of a board.
public partial class CGamer
{
    public const float RefillDelay = 3.1f;
    public const float CountdownTime = 3f;

    /// <summary>Pieces launched by this player since it was created.</summary>
    public int LaunchedCount { get; private set; }

    /// <summary>Pieces launched on the board in play; a new board starts again from 0.</summary>
    public int BoardLaunches { get; private set; }

    public virtual void LooseChoiceCube(SceneObject? _Cube)
    {
        var piece = CubeOf(_Cube);
        if (piece is null) return;
        ShowGrid(false);
        if (!piece.PutCheck())
        {
            GetCubeBack(_Cube);
            return;
        }
        var k = All_WaitCube.IndexOf(_Cube);
        if (k >= 0)
        {
            All_PutPos.Add(k);
            All_WaitCube[k] = null;
        }
        piece.BeLoose();
        LaunchedCount++;
        BoardLaunches++;
        World.Audio.Play(SoundCues.Launch);
        // Only an emptied slot gets a countdown, so that empty slots and countdowns stay in step.
        if (k >= 0) SendPutEvent(k);
        Choice_Cube = null;
    }

    public void SendPutEvent(int _index)
    {
        _ = _index;
        TimeCounts.Add(TakeTimeCount());
        StartCoroutine("I_SendPutEvent", this, I_SendPutEvent);
    }

    private static RoutineStep I_SendPutEvent(CGamer g, int step)
    {
        if (step == 0) return RoutineStep.Wait(RefillDelay);
        GameManager.InstanceOrNull?.GameControl?.SetGamerChoiceCube(g);
        // Only the player's own refills are heard; the computer's would be noise from the far side.
        if (g is HumanGamer) g.World.Audio.Play(SoundCues.SlotRefilled);
        return RoutineStep.End;
    }

    // Finished countdowns, kept for the next launches: a player launches every few seconds.
    private readonly List<CTimeCount> _spareCounts = [];

    private CTimeCount TakeTimeCount()
    {
        if (_spareCounts.Count == 0) return new CTimeCount(CountdownTime);
        var count = _spareCounts[^1];
        _spareCounts.RemoveAt(_spareCounts.Count - 1);
        count.MaxTime = CountdownTime;
        count.CurTime = 0f;
        return count;
    }

    private void SpareTimeCount(int index)
    {
        _spareCounts.Add(TimeCounts[index]);
        TimeCounts.RemoveAt(index);
    }

    public void CountDown()
    {
        var dt = World.Time.DeltaTime;
        foreach (var t in TimeCounts) t.CurTime += dt;
    }

    public void Win_Lost_Check()
    {
        if (!GameManager.IsGameRunning) return;
        var wall = Wall.IsAlive() ? Wall.GetComponent<M_Wall>() : null;
        if (wall is null || !wall.isLost) return;
        if (Choice_Cube.IsAlive()) GetCubeBack(Choice_Cube);
        GameManager.Instance.LostEvent(this);
    }

    public void WinEffect() => EndEffect(win: true);

    public void LostEfffect() => EndEffect(win: false);

    private void EndEffect(bool win)
    {
        var pieces = new List<M_Cube>();
        if (Loose_Cubes_Point.IsAlive())
            foreach (var child in Loose_Cubes_Point.Transform.Children)
                if (child.GameObject.GetComponent<M_Cube>() is { } p) pieces.Add(p);
        foreach (var slot in All_WaitCube)
            if (CubeOf(slot) is { } p) pieces.Add(p);
        foreach (var p in pieces)
        {
            if (win) p.Win();
            else p.Lost();
        }
    }

    /// <summary>Clears everything of the previous board that this player owns.</summary>
    public virtual void GameEnd()
    {
        if (Choice_Cube.IsAlive()) GetCubeBack(Choice_Cube);
        OnDestroyAllCube();
        RemoveAllWaitCube();
        RemoveLooseCube();
        BestX.Clear();
        _spareCounts.AddRange(TimeCounts);
        TimeCounts.Clear();
        All_PutPos.Clear();
        Choice_Cube = null;
        BoardLaunches = 0;
    }

    public void RemoveAllWaitCube()
    {
        foreach (var slot in All_WaitCube)
            if (CubeOf(slot) is { } p) CubePool.Instance.Recycle(slot!, p.M_Type);
        if (CubeOf(Choice_Cube) is { } held) CubePool.Instance.Recycle(Choice_Cube!, held.M_Type);
        All_WaitCube.Clear();
    }

    public void RemoveLooseCube()
    {
        if (!Loose_Cubes_Point.IsAlive()) return;
        foreach (var child in Loose_Cubes_Point.Transform.Children.ToArray()) child.GameObject.Destroy();
    }
}
