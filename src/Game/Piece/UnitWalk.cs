using Lanefall.Platform;

namespace Lanefall.Game;

/// <summary>
/// A walk over the units of a piece's unit list as it stood when the walk began, skipping those gone. The copy is
/// borrowed and given back when the walk ends, so a walk makes no garbage.
/// </summary>
internal readonly struct UnitWalk(List<SceneObject?> units)
{
    public Enumerator GetEnumerator() => new(units);

    internal ref struct Enumerator
    {
        private StableCopy<SceneObject?> _copy;
        private int _index;

        public Enumerator(List<SceneObject?> units)
        {
            _copy = new StableCopy<SceneObject?>(units);
            _index = -1;
            Current = null!;
        }

        public M_BaseCube Current { get; private set; }

        public bool MoveNext()
        {
            while (++_index < _copy.Count)
            {
                var o = _copy[_index];
                if (!o.IsAlive()) continue;
                var u = o.GetComponent<M_BaseCube>();
                if (u is null) continue;
                Current = u;
                return true;
            }
            return false;
        }

        public void Dispose() => _copy.Dispose();
    }
}
