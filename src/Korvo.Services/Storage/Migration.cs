namespace Korvo.Services.Storage;

/// <summary>
/// One versioned step of one part of the schema. Each endpoint group numbers its own steps from 1, so
/// that groups grow their tables without coordinating numbers. <paramref name="PostgresSql"/> is for
/// the rare statement that has to differ; usually the one portable text serves both databases.
/// </summary>
public sealed record Migration(string Component, int Version, string Name, string Sql, string? PostgresSql = null)
{
    public string SqlFor(IServiceStore store) => store.Provider == "postgresql" && PostgresSql is not null ? PostgresSql : Sql;
}
