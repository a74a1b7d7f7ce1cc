#nullable enable
using System.Linq.Expressions;
using System.Reflection;

namespace Quorvane.Tests
{
    /// <summary>
    /// Design rows are read-only to the game (their members are set once, when the tables are
    /// read); a test that plays a case the shipped data does not hold changes a value here.
    /// </summary>
    public static class DesignRows
    {
        public static void Set<TRow, TValue>(TRow row, Expression<Func<TRow, TValue>> member, TValue value)
        {
            if (member.Body is not MemberExpression { Member: PropertyInfo property })
                throw new ArgumentException("a property of the row is expected", nameof(member));
            property.SetValue(row, value);
        }
    }
}
