/*
 * Checks that UIConstants.Bool gives "true" and "false", where bool.ToString() would give
 * capitals.
 */
using Velmora.Utils;

namespace Velmora.Tests.Utils;

public class UIConstantsTests
{
    [Theory]
    [InlineData(true, "true")]
    [InlineData(false, "false")]
    public void Flags_are_written_in_lower_case(bool value, string text) => Assert.Equal(text, UIConstants.Bool(value));
}
