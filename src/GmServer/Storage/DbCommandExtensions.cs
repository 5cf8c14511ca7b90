/*
 * Shortens the building of commands and the reading of nullable integers for any ADO.NET provider.
 * The public Add overloads pick a DbType from the value's static type and all end in the private
 * one, which creates the parameter.
 */
using System.Data;
using System.Data.Common;

namespace ConvoyRush.GmServer.Storage;

/// <summary>Typed parameters, so a null still tells PostgreSQL its type.</summary>
internal static class DbCommandExtensions
{
    public static DbCommand CreateCommand(this DbConnection connection, string sql)
    {
        // Binds to the connection's own parameterless method, so this is no recursion.
        var command = connection.CreateCommand();
        command.CommandText = sql;
        return command;
    }

    public static void Add(this DbCommand command, string name, long value) => command.Add(name, DbType.Int64, value);

    public static void Add(this DbCommand command, string name, int value) => command.Add(name, DbType.Int32, value);

    public static void Add(this DbCommand command, string name, int? value) => command.Add(name, DbType.Int32, value);

    public static void Add(this DbCommand command, string name, double value) => command.Add(name, DbType.Double, value);

    public static void Add(this DbCommand command, string name, string? value) => command.Add(name, DbType.String, value);

    private static void Add(this DbCommand command, string name, DbType type, object? value)
    {
        var parameter = command.CreateParameter();
        parameter.ParameterName = name;
        parameter.DbType = type;
        // ADO.NET expects DBNull.Value for a database null; a plain null can count as a value
        // never supplied.
        parameter.Value = value ?? DBNull.Value;
        command.Parameters.Add(parameter);
    }

    /// <summary>
    /// Reads the untyped value because providers differ in integer width; SQLite gives a long,
    /// which Convert narrows, throwing if it does not fit.
    /// </summary>
    public static int? GetNullableInt32(this DbDataReader reader, int ordinal) => NullableInt32(reader.GetValue(ordinal));

    /// <summary>A column's value as read, null for the database's null.</summary>
    public static int? NullableInt32(object? value) => value is null or DBNull ? null : Convert.ToInt32(value);
}
