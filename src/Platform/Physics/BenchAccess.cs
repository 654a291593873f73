using System.Runtime.CompilerServices;

// The benchmark times the physics step on its own, without the rest of the frame.
[assembly: InternalsVisibleTo("Lanefall.Bench")]
