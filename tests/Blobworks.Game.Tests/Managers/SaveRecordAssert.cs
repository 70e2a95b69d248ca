/*
 * Compares two save records by turning each into text and comparing the texts, since the records
 * need not define equality themselves. Describe calls itself for list elements and for public and
 * private instance fields, so a failure message shows both values in full.
 */
using System.Collections;
using System.Reflection;

namespace Blobworks.Game.Tests.Managers
{
    /// <summary>Field-by-field equality of save records, lists of them and their arrays (floats compared bit for bit).</summary>
    public static class SaveRecordAssert
    {
        public static void Same(object expected, object actual)
        {
            Assert.True(Describe(expected) == Describe(actual), $"expected {Describe(expected)}\n  actual {Describe(actual)}");
        }

        /// <summary>
        /// The order of the arms matters: null must go first because later arms call GetType, and
        /// float must precede the primitive arm to get its bits, as in 1#3F800000 for 1. Arrays
        /// match IList too, and a list's spare capacity does not show.
        /// </summary>
        public static string Describe(object value) => value switch
        {
            null => "null",
            string s => "\"" + s + "\"",
            float f => $"{f}#{BitConverter.SingleToInt32Bits(f):X8}",
            IList list => "[" + string.Join(", ", list.Cast<object>().Select(Describe)) + "]",
            _ when value.GetType().IsPrimitive => value.ToString(),
            _ => value.GetType().Name + "{" + string.Join(", ",
                value.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
                    .Select(f => f.Name + "=" + Describe(f.GetValue(value)))) + "}",
        };
    }
}
