namespace Quill.Save
{
    /// <summary>Record type codes of the binary remoting format, as written to the file.</summary>
    internal enum NrbfRecordType : byte
    {
        SerializedStreamHeader = 0,
        ClassWithId = 1,
        SystemClassWithMembersAndTypes = 4,
        ClassWithMembersAndTypes = 5,
        BinaryObjectString = 6,
        BinaryArray = 7,
        MemberReference = 9,
        ObjectNull = 10,
        MessageEnd = 11,
        BinaryLibrary = 12,
        ObjectNullMultiple256 = 13,
        ObjectNullMultiple = 14,
        ArraySinglePrimitive = 15,
    }

    /// <summary>How a member or array element is stored.</summary>
    internal enum NrbfBinaryType : byte
    {
        Primitive = 0,
        String = 1,
        Class = 4,
        PrimitiveArray = 7,
    }

    /// <summary>The primitive type codes of the format.</summary>
    internal enum NrbfPrimitiveType : byte
    {
        Boolean = 1,
        Byte = 2,
        Double = 6,
        Int16 = 7,
        Int32 = 8,
        Int64 = 9,
        SByte = 10,
        Single = 11,
        UInt16 = 14,
        UInt32 = 15,
        UInt64 = 16,
        String = 18,
    }
}
