namespace Lightkeep.Waves;

/// <summary>
/// What hurts an enemy on contact (a tower's bolt). The enemy asks it, so creatures need not know the towers'
/// types: towers depend on waves, never the other way.
/// </summary>
public interface IDamageSource
{
    /// <summary>False once the source has spent its hits: the contact is then ignored.</summary>
    bool IsDamage();

    int GetDamage();
}
