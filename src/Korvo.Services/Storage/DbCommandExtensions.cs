using System.Data.Common;

namespace Korvo.Services.Storage;

/// <summary>Small helpers that keep the ADO.NET code of the endpoint groups short.</summary>
public static class DbCommandExtensions
{
    /// <summary>Adds a named parameter ("@name"); null becomes SQL NULL.</summary>
    public static DbParameter AddParameter(this DbCommand command, string name, object? value)
    {
        var parameter = command.CreateParameter();
        parameter.ParameterName = name;
        parameter.Value = value ?? DBNull.Value;
        command.Parameters.Add(parameter);
        return parameter;
    }

    /// <summary>A command on the connection, inside the transaction when one is given.</summary>
    public static DbCommand Command(this DbConnection connection, string sql, DbTransaction? transaction = null)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        return command;
    }
}
