using System.Collections;
using System.Formats.Nrbf;
using System.Reflection.Metadata;
using System.Runtime.CompilerServices;

namespace Quill.Helpers
{
    /// <summary>
    /// Turns a decoded save file back into its record objects. The decoder only parses; this class
    /// decides what is acceptable: the root's class must match by its full name (any build of the
    /// game's library), every field must be present with the stored type the field has, and no array
    /// may be longer than a save file could sensibly hold.
    /// </summary>
    internal static class NrbfRecordReader
    {
        /// <summary>Upper bound on array slots; a list or array that claims more is not a save of ours.</summary>
        internal const int MaxArrayLength = 1 << 16;

        /// <summary>
        /// Keeps the decoder's own allocations small: no reassembling of split type names, and only
        /// a handful of nodes per type name (a list of records needs two).
        /// </summary>
        private static readonly PayloadOptions Options = new()
        {
            UndoTruncatedTypeNames = false,
            TypeNameParseOptions = new TypeNameParseOptions { MaxNodes = 4 },
        };

        /// <summary>Decodes <paramref name="payload"/>; false when it is not a graph of <paramref name="layout"/>'s shape.</summary>
        public static bool TryRead(Stream payload, SaveLayout layout, out object data)
        {
            data = null;
            if (NrbfDecoder.Decode(payload, Options, leaveOpen: true) is not ClassRecord root)
                return false;
            return layout switch
            {
                ListLayout list => TryReadList(root, list, out data),
                RecordLayout record => TryReadRecord(root, record, out data),
                _ => false,
            };
        }

        private static bool TryReadList(ClassRecord root, ListLayout layout, out object data)
        {
            data = null;
            if (!root.TypeNameMatches(layout.Type)
                || !TryGetRaw(root, "_items", out var itemsValue) || itemsValue is not SZArrayRecord<SerializationRecord> items
                || !TryGetRaw(root, "_size", out var sizeValue) || sizeValue is not int size
                || items.Length > MaxArrayLength || size < 0 || size > items.Length)
                return false;

            var slots = items.GetArray(allowNulls: true);
            var list = (IList)Activator.CreateInstance(layout.Type, size);
            for (int i = 0; i < size; i++)
            {
                if (slots[i] is not ClassRecord item || !TryReadRecord(item, layout.Item, out var record))
                    return false;
                list.Add(record);
            }
            data = list;
            return true;
        }

        private static bool TryReadRecord(ClassRecord source, RecordLayout layout, out object data)
        {
            data = null;
            if (!source.TypeNameMatches(layout.Type))
                return false;

            // Like the reference deserializer: fields are filled in, constructors do not run.
            var record = RuntimeHelpers.GetUninitializedObject(layout.Type);
            foreach (var member in layout.Members)
            {
                if (!TryGetRaw(source, member.Name, out var value) || !TryConvert(member, value, out var converted))
                    return false;
                member.Field.SetValue(record, converted);
            }
            data = record;
            return true;
        }

        private static bool TryConvert(SaveMember member, object value, out object converted)
        {
            converted = null;
            switch (member.Kind)
            {
                case SaveMemberKind.Primitive:
                    converted = value;
                    return value is not null && value.GetType() == member.Field.FieldType;
                case SaveMemberKind.String:
                    converted = value;
                    return value is null or string;
                default:
                    if (value is null)
                        return true;
                    if (value is not ArrayRecord array || array.Rank != 1 || array.Lengths[0] > MaxArrayLength
                        || !array.TypeNameMatches(member.Field.FieldType))
                        return false;
                    converted = array.GetArray(member.Field.FieldType);
                    return true;
            }
        }

        private static bool TryGetRaw(ClassRecord record, string member, out object value)
        {
            value = null;
            if (!record.HasMember(member))
                return false;
            value = record.GetRawValue(member);
            return true;
        }
    }
}
