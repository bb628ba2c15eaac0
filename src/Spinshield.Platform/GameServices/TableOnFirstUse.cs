namespace Spinshield.Platform.GameServices;

/// <summary>
/// A table (or a few) of a store's own beside the shared schema, made by its own statements the first
/// time it is needed, so stores written before it existed take it on without a schema step.
/// </summary>
internal sealed class TableOnFirstUse
{
    private readonly ServicesDatabase db;
    private readonly string name;
    private readonly string create;
    private bool ready;

    /// <param name="db">The store the table lives in.</param>
    /// <param name="name">The table looked for by <see cref="Exists"/>.</param>
    /// <param name="create">Its "CREATE TABLE IF NOT EXISTS" statements.</param>
    public TableOnFirstUse(ServicesDatabase db, string name, string create)
    {
        this.db = db;
        this.name = name;
        this.create = create;
    }

    /// <summary>Makes the table unless this store has made or found it already.</summary>
    public void Ready()
    {
        if (ready)
        {
            return;
        }

        using var command = db.Command(create);
        command.ExecuteNonQuery();
        ready = true;
    }

    /// <summary>Whether the table is there; makes nothing (for reads that must not change the store).</summary>
    public bool Exists()
    {
        if (ready)
        {
            return true;
        }

        using var exists = db.Command("SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = $name;");
        exists.Parameters.AddWithValue("$name", name);
        return (long)exists.ExecuteScalar()! != 0;
    }
}
