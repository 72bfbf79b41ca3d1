namespace Lightkeep.Towers;

/// <summary>A plain object that listens to the event hub only between <see cref="Enable"/> and <see cref="Disable"/>.</summary>
public interface IService
{
    void Enable();
    void Disable();
}
