using System.Collections;
using System.Formats.Nrbf;
using System.Reflection.Metadata;
using System.Runtime.CompilerServices;

namespace Quill.Save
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
        [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "The list type is List<> of a save record; its constructors are kept by the DynamicDependency above.")]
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

        [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "Save records are classes of the game's own assemblies, which the Play build keeps whole (TrimmerRootAssembly), so their fields and constructors are all there.")]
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
                    return member.Primitive switch
                    {
                        NrbfPrimitiveType.Boolean => Elements<bool>(array, member, layout),
                        NrbfPrimitiveType.Byte => Elements<byte>(array, member, layout),
                        NrbfPrimitiveType.SByte => Elements<sbyte>(array, member, layout),
                        NrbfPrimitiveType.Int16 => Elements<short>(array, member, layout),
                        NrbfPrimitiveType.UInt16 => Elements<ushort>(array, member, layout),
                        NrbfPrimitiveType.Int32 => Elements<int>(array, member, layout),
                        NrbfPrimitiveType.UInt32 => Elements<uint>(array, member, layout),
                        NrbfPrimitiveType.Int64 => Elements<long>(array, member, layout),
                        NrbfPrimitiveType.UInt64 => Elements<ulong>(array, member, layout),
                        NrbfPrimitiveType.Single => Elements<float>(array, member, layout),
                        NrbfPrimitiveType.Double => Elements<double>(array, member, layout),
                        _ => throw new NotSupportedException($"{fieldType} cannot be read."),
                    };
                default:
                    throw new InvalidDataException($"{layout.Type.Name}.{member.Name} is not stored as a {fieldType.Name}");
            }
        }

        /// <summary>A primitive array's elements, read as their own type (no array made for a type named at run time).</summary>
        private static T[] Elements<T>(ArrayRecord array, SaveMember member, RecordLayout layout) where T : unmanaged =>
            array is SZArrayRecord<T> elements ? elements.GetArray()
                : throw new InvalidDataException($"{layout.Type.Name}.{member.Name} is not stored as a {member.Field.FieldType.Name}");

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
