namespace Frame;

/// <summary>A reusable object: <see cref="Reset"/> readies it for use, <see cref="CleanUp"/> neutralises it on return.</summary>
public interface IObject
{
    void Reset();
    void CleanUp();
}
