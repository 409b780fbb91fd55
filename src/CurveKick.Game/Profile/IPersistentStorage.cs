namespace CurveKick.Game.Profile;

/// <summary>Reads and writes a whole <typeparamref name="T"/>. Failures complete the task with the error.</summary>
public interface IPersistentStorage<T>
{
    Task Write(T obj);
    Task<T> Read();
}
