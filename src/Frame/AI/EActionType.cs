namespace Frame;

/// <summary>The kinds of action; an action machine holds at most one action of each.</summary>
public enum EActionType
{
    None = -1,
    DoNothing = 0,
    PickCube = 1,
    PutCube = 2,
    PutCubeBack = 3,
    LooseCube = 4,
    WaitLooseCube = 5,
}
