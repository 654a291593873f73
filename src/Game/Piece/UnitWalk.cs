using System.Buffers;
using Lanefall.Platform;

namespace Lanefall.Game;

/// <summary>
/// A walk over the units of a piece's unit list as it stood when the walk began, skipping those gone. The copy is
/// borrowed and given back when the walk ends, so a walk makes no garbage.
/// </summary>
internal readonly struct UnitWalk(List<SceneObject?> units)
{
    public Enumerator GetEnumerator() => new(units);

    internal struct Enumerator : IDisposable
    {
        private SceneObject?[]? _copy;
        private readonly int _count;
        private int _index;

        public Enumerator(List<SceneObject?> units)
        {
            _count = units.Count;
            _copy = ArrayPool<SceneObject?>.Shared.Rent(Math.Max(1, _count));
            units.CopyTo(_copy);
            _index = -1;
            Current = null!;
        }

        public M_BaseCube Current { get; private set; }

        public bool MoveNext()
        {
            while (_copy is not null && ++_index < _count)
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

        public void Dispose()
        {
            if (_copy is null) return;
            ArrayPool<SceneObject?>.Shared.Return(_copy, clearArray: true);
            _copy = null;
        }
    }
}
