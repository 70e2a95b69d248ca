using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Quill.Save
{
    /// <summary>How a member of a save record is stored.</summary>
    internal enum SaveMemberKind
    {
        Primitive,
        String,
        PrimitiveArray,
    }

    /// <summary>One serialized field of a save record.</summary>
    internal sealed class SaveMember
    {
        public SaveMember(FieldInfo field, SaveMemberKind kind, NrbfPrimitiveType primitive)
        {
            Field = field;
            Kind = kind;
            Primitive = primitive;
            if (kind == SaveMemberKind.Primitive) _offset = PrimitiveOffset(field, primitive);
        }

        /// <summary>Where a primitive member lies in its record, from the start of the record's fields.</summary>
        private readonly nint _offset;

        /// <summary>
        /// Writes a primitive member's value of a record as it lies in the record, without boxing it and without
        /// compiled code (a program compiled ahead of time would interpret an expression tree, and allocate).
        /// </summary>
        public void WritePrimitive(object record, BinaryWriter output)
        {
            ref byte at = ref Unsafe.Add(ref RecordData.Of(record), _offset);
            switch (Primitive)
            {
                case NrbfPrimitiveType.Boolean: output.Write(Unsafe.As<byte, bool>(ref at)); break;
                case NrbfPrimitiveType.Byte: output.Write(at); break;
                case NrbfPrimitiveType.SByte: output.Write(Unsafe.As<byte, sbyte>(ref at)); break;
                case NrbfPrimitiveType.Int16: output.Write(Unsafe.As<byte, short>(ref at)); break;
                case NrbfPrimitiveType.UInt16: output.Write(Unsafe.As<byte, ushort>(ref at)); break;
                case NrbfPrimitiveType.Int32: output.Write(Unsafe.As<byte, int>(ref at)); break;
                case NrbfPrimitiveType.UInt32: output.Write(Unsafe.As<byte, uint>(ref at)); break;
                case NrbfPrimitiveType.Int64: output.Write(Unsafe.As<byte, long>(ref at)); break;
                case NrbfPrimitiveType.UInt64: output.Write(Unsafe.As<byte, ulong>(ref at)); break;
                case NrbfPrimitiveType.Single: output.Write(Unsafe.As<byte, float>(ref at)); break;
                case NrbfPrimitiveType.Double: output.Write(Unsafe.As<byte, double>(ref at)); break;
                default: throw new NotSupportedException($"{Field.FieldType} cannot be written.");
            }
        }

        /// <summary>The field's offset, read once off a blank record through a reference to the field.</summary>
        private static nint PrimitiveOffset(FieldInfo field, NrbfPrimitiveType primitive) => primitive switch
        {
            NrbfPrimitiveType.Boolean => OffsetOf<bool>(field),
            NrbfPrimitiveType.Byte => OffsetOf<byte>(field),
            NrbfPrimitiveType.SByte => OffsetOf<sbyte>(field),
            NrbfPrimitiveType.Int16 => OffsetOf<short>(field),
            NrbfPrimitiveType.UInt16 => OffsetOf<ushort>(field),
            NrbfPrimitiveType.Int32 => OffsetOf<int>(field),
            NrbfPrimitiveType.UInt32 => OffsetOf<uint>(field),
            NrbfPrimitiveType.Int64 => OffsetOf<long>(field),
            NrbfPrimitiveType.UInt64 => OffsetOf<ulong>(field),
            NrbfPrimitiveType.Single => OffsetOf<float>(field),
            NrbfPrimitiveType.Double => OffsetOf<double>(field),
            _ => throw new NotSupportedException($"{field.FieldType} cannot be written."),
        };

        [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "Save records are classes of the game's own assemblies, which the Play build keeps whole (TrimmerRootAssembly), so their fields and constructors are all there.")]
        private static nint OffsetOf<T>(FieldInfo field)
        {
            var blank = RuntimeHelpers.GetUninitializedObject(field.DeclaringType!);
            var reference = TypedReference.MakeTypedReference(blank, [field]);
            return Unsafe.ByteOffset(ref RecordData.Of(blank), ref Unsafe.As<T, byte>(ref __refvalue(reference, T)));
        }

        /// <summary>The first byte of an object's fields: an object read as one with a single byte field.</summary>
        private sealed class RecordData
        {
            private byte _first;

            public static ref byte Of(object record) => ref Unsafe.As<RecordData>(record)._first;
        }

        public FieldInfo Field { get; }
        public string Name => Field.Name;
        public SaveMemberKind Kind { get; }

        /// <summary>The value's primitive type, or the element type of a primitive array; unused for strings.</summary>
        public NrbfPrimitiveType Primitive { get; }
    }

    /// <summary>
    /// The shape of a type that can be the root of a save file: a record class or a list of record
    /// classes. Built once per type by reflection over the serialized fields, in the order the runtime
    /// reports them, which is the order the reference serializer writes them in.
    /// </summary>
    internal abstract class SaveLayout
    {
        /// <summary>Every save file names the game's library without a build-specific version.</summary>
        private const string LibrarySuffix = ", Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";

        private static readonly ConcurrentDictionary<Type, SaveLayout> Cache = new();

        protected SaveLayout(Type type) => Type = type;

        public Type Type { get; }

        /// <summary>The layout of <paramref name="type"/>; throws <see cref="NotSupportedException"/> for a shape the save files cannot hold.</summary>
        public static SaveLayout For(Type type) => Cache.GetOrAdd(type, Create);

        internal static string LibraryNameOf(Type type) => type.Assembly.GetName().Name + LibrarySuffix;

        private static SaveLayout Create(Type type)
        {
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
                return new ListLayout(type, RecordLayout.Create(type.GetGenericArguments()[0]));
            return RecordLayout.Create(type);
        }
    }

    /// <summary>A record class of the game: primitive, string and primitive-array fields.</summary>
    internal sealed class RecordLayout : SaveLayout
    {
        private static readonly Dictionary<Type, NrbfPrimitiveType> Primitives = new()
        {
            [typeof(bool)] = NrbfPrimitiveType.Boolean,
            [typeof(byte)] = NrbfPrimitiveType.Byte,
            [typeof(sbyte)] = NrbfPrimitiveType.SByte,
            [typeof(short)] = NrbfPrimitiveType.Int16,
            [typeof(ushort)] = NrbfPrimitiveType.UInt16,
            [typeof(int)] = NrbfPrimitiveType.Int32,
            [typeof(uint)] = NrbfPrimitiveType.UInt32,
            [typeof(long)] = NrbfPrimitiveType.Int64,
            [typeof(ulong)] = NrbfPrimitiveType.UInt64,
            [typeof(float)] = NrbfPrimitiveType.Single,
            [typeof(double)] = NrbfPrimitiveType.Double,
        };

        private RecordLayout(Type type, SaveMember[] members) : base(type)
        {
            ClassName = type.FullName;
            LibraryName = LibraryNameOf(type);
            Members = members;
        }

        /// <summary>Namespace, outer classes joined with '+', and the class.</summary>
        public string ClassName { get; }

        public string LibraryName { get; }
        public SaveMember[] Members { get; }

        internal static bool TryGetPrimitive(Type type, out NrbfPrimitiveType primitive) =>
            Primitives.TryGetValue(type, out primitive);

        [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Save records are classes of the game's own assemblies, which the Play build keeps whole (TrimmerRootAssembly), so their fields and constructors are all there.")]
        internal static RecordLayout Create(Type type)
        {
            if (!type.IsClass || type.IsAbstract || type.IsGenericType || type.IsArray)
                throw new NotSupportedException($"{type} cannot be a save record: only plain non-generic classes can.");
            // The file format follows the serializer's markers: [Serializable] records, [NonSerialized] fields skipped.
#pragma warning disable SYSLIB0050
            if ((type.Attributes & TypeAttributes.Serializable) == 0)
                throw new NotSupportedException($"{type} cannot be a save record: it is not marked [Serializable].");
            if (type.BaseType != typeof(object))
                throw new NotSupportedException($"{type} cannot be a save record: it derives from {type.BaseType}.");

            var fields = type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
            var members = new List<SaveMember>(fields.Length);
            foreach (var field in fields)
            {
                if (field.IsNotSerialized)
                    continue;
#pragma warning restore SYSLIB0050
                members.Add(CreateMember(type, field));
            }
            return new RecordLayout(type, members.ToArray());
        }

        private static SaveMember CreateMember(Type owner, FieldInfo field)
        {
            var fieldType = field.FieldType;
            if (fieldType == typeof(string))
                return new SaveMember(field, SaveMemberKind.String, NrbfPrimitiveType.String);
            if (Primitives.TryGetValue(fieldType, out var primitive))
                return new SaveMember(field, SaveMemberKind.Primitive, primitive);
            if (fieldType.IsSZArray && Primitives.TryGetValue(fieldType.GetElementType(), out var element))
                return new SaveMember(field, SaveMemberKind.PrimitiveArray, element);
            throw new NotSupportedException(
                $"{owner}.{field.Name} cannot be saved: its type {fieldType} is not a primitive, a string or a primitive array.");
        }
    }

    /// <summary>A growable list of one record class, stored with its backing array, size and version.</summary>
    internal sealed class ListLayout : SaveLayout
    {
        private readonly PropertyInfo _capacity;
        private readonly FieldInfo _version;

        // A program compiled ahead of time keeps these members of the list type only when told to.
        [System.Diagnostics.CodeAnalysis.DynamicDependency("_version", typeof(List<>))]
        [System.Diagnostics.CodeAnalysis.DynamicDependency(nameof(List<object>.Capacity), typeof(List<>))]
        [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "The list type is List<> of a save record; the members read are kept by the DynamicDependency attributes.")]
        public ListLayout(Type listType, RecordLayout item) : base(listType)
        {
            Item = item;
            ClassName = $"System.Collections.Generic.List`1[[{item.ClassName}, {item.LibraryName}]]";
            _capacity = listType.GetProperty(nameof(List<object>.Capacity));
            _version = listType.GetField("_version", BindingFlags.Instance | BindingFlags.NonPublic)
                ?? throw new NotSupportedException($"{listType} has no _version field on this runtime.");
        }

        public RecordLayout Item { get; }
        public string ClassName { get; }

        public int CapacityOf(object list) => (int)_capacity.GetValue(list);

        /// <summary>The list's modification count, which the file records as <c>_version</c>.</summary>
        public int VersionOf(object list) => (int)_version.GetValue(list);
    }
}
