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
    /// may be longer than a save file could sensibly hold. Anything else is an
    /// <see cref="InvalidDataException"/> that says what was wrong.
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

        public static object Read(Stream payload, SaveLayout layout)
        {
            var root = NrbfDecoder.Decode(payload, Options, leaveOpen: true);
            if (root is not ClassRecord record)
                throw new InvalidDataException($"it holds a {root.RecordType} record instead of a {layout.Type.Name}");
            return layout switch
            {
                ListLayout list => ReadList(record, list),
                RecordLayout recordLayout => ReadRecord(record, recordLayout),
                _ => throw new NotSupportedException(layout.GetType().Name),
            };
        }

        // A program compiled ahead of time keeps the list type's constructors only when told to.
        [System.Diagnostics.CodeAnalysis.DynamicDependency(System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.PublicConstructors, typeof(List<>))]
        private static object ReadList(ClassRecord root, ListLayout layout)
        {
            ExpectClass(root, layout.Type);
            if (Member(root, "_items") is not SZArrayRecord<SerializationRecord> items)
                throw new InvalidDataException("the list's _items is not an array of records");
            if (Member(root, "_size") is not int size)
                throw new InvalidDataException("the list's _size is not a 32-bit integer");
            if (items.Length > MaxArrayLength)
                throw new InvalidDataException($"the list claims {items.Length} slots");
            if (size < 0 || size > items.Length)
                throw new InvalidDataException($"the list's _size {size} does not fit its {items.Length} slots");

            var slots = items.GetArray(allowNulls: true);
            var list = (IList)Activator.CreateInstance(layout.Type, size);
            for (int i = 0; i < size; i++)
            {
                if (slots[i] is not ClassRecord item)
                    throw new InvalidDataException($"entry {i} of the list is not a {layout.Item.Type.Name}");
                list.Add(ReadRecord(item, layout.Item));
            }
            return list;
        }

        private static object ReadRecord(ClassRecord source, RecordLayout layout)
        {
            ExpectClass(source, layout.Type);

            // Like the reference deserializer: fields are filled in, constructors do not run.
            var record = RuntimeHelpers.GetUninitializedObject(layout.Type);
            foreach (var member in layout.Members)
                member.Field.SetValue(record, Convert(member, Member(source, member.Name), layout));
            return record;
        }

        private static object Convert(SaveMember member, object value, RecordLayout layout)
        {
            var fieldType = member.Field.FieldType;
            switch (member.Kind)
            {
                case SaveMemberKind.Primitive when value is not null && value.GetType() == fieldType:
                case SaveMemberKind.String when value is null or string:
                case SaveMemberKind.PrimitiveArray when value is null:
                    return value;
                case SaveMemberKind.PrimitiveArray when value is ArrayRecord array && array.Rank == 1 && array.TypeNameMatches(fieldType):
                    if (array.Lengths[0] > MaxArrayLength)
                        throw new InvalidDataException($"{layout.Type.Name}.{member.Name} claims {array.Lengths[0]} elements");
                    return array.GetArray(fieldType);
                default:
                    throw new InvalidDataException($"{layout.Type.Name}.{member.Name} is not stored as a {fieldType.Name}");
            }
        }

        private static void ExpectClass(ClassRecord record, Type type)
        {
            if (!record.TypeNameMatches(type))
                throw new InvalidDataException($"it holds a {record.TypeName.FullName} instead of a {type.Name}");
        }

        private static object Member(ClassRecord record, string name)
        {
            if (!record.HasMember(name))
                throw new InvalidDataException($"{record.TypeName.Name} has no member {name}");
            return record.GetRawValue(name);
        }
    }
}
