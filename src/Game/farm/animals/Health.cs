/*
 * Tracks hit points between zero and a maximum; GetIsDead works the answer out afresh from
 * currentHealth, so a direct write to that public field is still seen.
 */
using FarmFactory.Engine;

public sealed class Health : Behaviour
{
    public int maxHealth = 3;
    public int currentHealth = 3;
    bool isDead;
    [NotCloned] int initialHealth;

    /// <summary>
    /// Remembers the configured starting value, which ResetForReuse puts back for the next life.
    /// </summary>
    protected override void OnCreated() => initialHealth = currentHealth;

    protected override void OnStart() => isDead = currentHealth <= 0;

    public void ResetForReuse()
    {
        currentHealth = initialHealth;
        isDead = currentHealth <= 0;
    }

    public void DealDamage(int _count)
    {
        // Kept unclamped: 1 health minus 3 gives -2, stored as 0.
        int diff = currentHealth - _count;
        currentHealth = System.Math.Max(diff, 0);
        isDead = diff <= 0;
    }

    public void Restore(int _count)
    {
        currentHealth = System.Math.Min(currentHealth + _count, maxHealth);
        isDead = currentHealth <= 0;
    }

    public int GetMaxValue() => maxHealth;
    public int GetCurrentValue() => currentHealth;

    public bool GetIsDead()
    {
        isDead = currentHealth <= 0;
        return isDead;
    }
}
