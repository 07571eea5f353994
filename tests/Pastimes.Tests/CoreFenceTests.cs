/*
 * Reads an assembly's metadata tables from disk and lists what it references outside a fixed set
 * of types and members. Outside does the work in three passes: type references judged by Takes,
 * member references judged by OnlyMembers and MachineMembers, and the assembly's own methods that
 * are bound to native code. NameOf, TypeOf and ParameterCount turn metadata handles and signatures
 * into the names those lists are written in. One test expects an empty result for the core; the
 * other runs the same scan on a probe assembly and expects each forbidden name in the result,
 * which shows that the scan can fail.
 */
using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using Pastimes.Platform;

namespace Pastimes.Tests;

/// <summary>
/// What the core may reach, read from its compiled assembly: every type and member it references
/// is held to a list of what is pure computation. The machine (time, randomness that can't be
/// replayed, files, threads, sockets, native code, reflection) comes in through the services; a
/// reference that slips past the compiler's banned list fails here, named.
/// </summary>
public sealed class CoreFenceTests
{
    /// <summary>Namespaces of pure computation, taken whole.</summary>
    private static readonly string[] Namespaces =
    [
        "System.Collections", "System.Collections.Generic", "System.Collections.ObjectModel", "System.Linq", "System.Text",
        "System.Globalization", "System.Numerics", "System.Buffers", "System.Buffers.Binary", "System.Runtime.CompilerServices",
        "System.Diagnostics.CodeAnalysis", "System.Runtime.Versioning",
    ];

    /// <summary>Types taken one by one from namespaces that hold more than computation.</summary>
    private static readonly HashSet<string> Types =
    [
        "System.Security.Cryptography.AesGcm", "System.Security.Cryptography.AuthenticationTagMismatchException",
        "System.Security.Cryptography.CryptographicException", "System.Security.Cryptography.CryptographicOperations",
        "System.Security.Cryptography.HKDF", "System.Security.Cryptography.HMACSHA256", "System.Security.Cryptography.HashAlgorithmName",
        "System.Security.Cryptography.IncrementalHash", "System.Security.Cryptography.Rfc2898DeriveBytes", "System.Security.Cryptography.SHA256",
        "System.Threading.Interlocked",
        "System.Runtime.InteropServices.MemoryMarshal", "System.Runtime.InteropServices.CollectionsMarshal", "System.Runtime.InteropServices.InAttribute",
        "System.Reflection.AssemblyCompanyAttribute", "System.Reflection.AssemblyConfigurationAttribute", "System.Reflection.AssemblyFileVersionAttribute",
        "System.Reflection.AssemblyInformationalVersionAttribute", "System.Reflection.AssemblyMetadataAttribute", "System.Reflection.AssemblyProductAttribute",
        "System.Reflection.AssemblyTitleAttribute", "System.Reflection.DefaultMemberAttribute", "System.Reflection.MemberInfo",
        "System.Diagnostics.DebuggableAttribute", "System.Diagnostics.DebuggableAttribute+DebuggingModes", "System.Diagnostics.DebuggerBrowsableAttribute",
        "System.Diagnostics.DebuggerBrowsableState", "System.Diagnostics.DebuggerHiddenAttribute", "System.Diagnostics.DebuggerStepThroughAttribute",
        "System.Diagnostics.DebuggerDisplayAttribute", "System.Diagnostics.DebuggerNonUserCodeAttribute",
    ];

    /// <summary>Types of the System namespace itself that reach the machine: every other one there is taken.</summary>
    private static readonly HashSet<string> MachineTypes =
    [
        "System.Activator", "System.AppContext", "System.AppDomain", "System.Console", "System.GC", "System.TimeProvider",
    ];

    /// <summary>Of these types, only these members are taken.</summary>
    private static readonly Dictionary<string, string[]> OnlyMembers = new()
    {
        ["System.Environment"] = ["get_CurrentManagedThreadId"],
        ["System.Type"] = ["GetTypeFromHandle", "op_Equality", "op_Inequality"],
        ["System.Reflection.MemberInfo"] = ["get_Name"],
    };

    /// <summary>Of these types, these members are left out: the clock's readings and unseeded randomness.</summary>
    private static readonly HashSet<string> MachineMembers =
    [
        "System.DateTime::get_Now", "System.DateTime::get_UtcNow", "System.DateTime::get_Today",
        "System.DateTimeOffset::get_Now", "System.DateTimeOffset::get_UtcNow",
        "System.Guid::NewGuid", "System.Random::get_Shared", "System.Random::.ctor()",
    ];

    [Fact]
    public void The_core_references_nothing_beyond_pure_computation()
    {
        // Runtime only serves to find the core's assembly file; the scan reads that file and runs
        // none of its code.
        var outside = Outside(typeof(Runtime).Assembly.Location);

        // The whole list goes into the message, so one run names every reference to remove.
        Assert.True(outside.Count == 0, "The core reaches outside its fence:\n" + string.Join('\n', outside));
    }

    /// <summary>Each way round the compiler's banned list, in a probe assembly, is named.</summary>
    [Theory]
    [InlineData("System.TimeProvider")]
    [InlineData("System.DateTime::get_Now")]
    [InlineData("System.Diagnostics.Stopwatch")]
    [InlineData("System.Environment::get_TickCount")]
    [InlineData("System.Guid::NewGuid")]
    [InlineData("System.Security.Cryptography.RandomNumberGenerator")]
    [InlineData("System.Random::.ctor()")]
    [InlineData("System.Random::get_Shared")]
    [InlineData("System.Type::GetType")]
    [InlineData("System.Reflection.MethodBase")]
    [InlineData("System.Activator")]
    [InlineData("System.Reflection.Assembly")]
    [InlineData("System.Net.Sockets.Socket")]
    [InlineData("System.Net.Http.HttpClient")]
    [InlineData("System.Threading.Thread")]
    [InlineData("System.Threading.Tasks.Task")]
    [InlineData("System.Runtime.InteropServices.NativeLibrary")]
    [InlineData("System.IO.Path")]
    [InlineData("System.IO.FileSystemWatcher")]
    [InlineData("System.Environment::GetEnvironmentVariable")]
    [InlineData("System.Environment::Exit")]
    [InlineData("System.Diagnostics.Process")]
    [InlineData("System.Console")]
    [InlineData("System.GC")]
    [InlineData("native code: getpid")]
    public void A_way_round_the_fence_is_named(string way)
    {
        var probe = Path.Combine(AppContext.BaseDirectory, "Pastimes.FenceProbe.dll");

        // Contains looks for an equal entry, not part of one, so each name above must be spelled
        // as Outside writes it: a bare type, type::member, or "native code: " and the method's
        // name.
        Assert.Contains(way, Outside(probe));
    }

    /// <summary>Every type and member the assembly references that the fence doesn't take, and every method of its own in native code.</summary>
    private static List<string> Outside(string assembly)
    {
        using var file = File.OpenRead(assembly);
        // The metadata reader works on memory this PEReader owns, so names are turned into strings
        // before it is disposed.
        using var pe = new PEReader(file);
        var metadata = pe.GetMetadataReader();
        // A set, because overloads of one member are separate references that come out under the
        // same name; ordinal order keeps the list the same under every culture.
        var outside = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var handle in metadata.TypeReferences)
        {
            var type = NameOf(metadata, handle);
            if (!Takes(type))
            {
                outside.Add(type);
            }
        }

        foreach (var handle in metadata.MemberReferences)
        {
            var member = metadata.GetMemberReference(handle);
            // Members of a refused type are passed over, since the first pass has already named
            // the type. A null type means the parent isn't a referenced type whose name can be
            // looked up, such as a class of the assembly's own.
            if (TypeOf(metadata, member.Parent) is not { } type || !Takes(type))
            {
                continue;
            }

            var name = metadata.GetString(member.Name);
            // Only a constructor without parameters gets "()". So new Random() becomes
            // System.Random::.ctor() and is refused, while new Random(7) becomes
            // System.Random::.ctor and passes.
            var described = type + "::" + name + (name == ".ctor" && ParameterCount(metadata, member) == 0 ? "()" : "");
            // The two lists work in opposite ways: a type in OnlyMembers refuses each member that
            // isn't listed, so Environment::Exit fails, while MachineMembers refuses just what it
            // lists, so DateTime::AddDays passes and DateTime::get_Now fails.
            if ((OnlyMembers.TryGetValue(type, out var only) && !only.Contains(name))
                || MachineMembers.Contains(described) || MachineMembers.Contains(type + "::" + name))
            {
                outside.Add(described.EndsWith("()", StringComparison.Ordinal) ? described : type + "::" + name);
            }
        }

        // A P/Invoke method is defined in the assembly itself, so neither pass over the references
        // would show it.
        foreach (var handle in metadata.MethodDefinitions)
        {
            var method = metadata.GetMethodDefinition(handle);
            if ((method.Attributes & MethodAttributes.PinvokeImpl) != 0)
            {
                outside.Add("native code: " + metadata.GetString(method.Name));
            }
        }

        return [.. outside];
    }

    /// <summary>
    /// Decides on the name alone: a type passes if it is listed in Types, if its namespace is
    /// listed, or if it is in System and not in MachineTypes. Namespaces are compared whole, so
    /// System.Collections doesn't let in System.Collections.Concurrent.
    /// </summary>
    private static bool Takes(string type)
    {
        var dot = type.LastIndexOf('.');
        // A nested type is judged by its outermost type's namespace:
        // System.Collections.Generic.List`1+Enumerator is cut at the plus sign and gives
        // System.Collections.Generic. Types is still asked for the full name, which is why
        // DebuggableAttribute+DebuggingModes has its own entry there.
        var space = type.Contains('+', StringComparison.Ordinal) ? type[..type.IndexOf('+', StringComparison.Ordinal)] : type;
        var ns = dot < 0 ? "" : space[..space.LastIndexOf('.')];
        return Types.Contains(type) || Namespaces.Contains(ns) || (ns == "System" && !MachineTypes.Contains(space));
    }

    /// <summary>
    /// Builds the full name as the lists above spell it. A nested type's reference has no namespace
    /// of its own and points to the enclosing type instead, so the method calls itself outwards and
    /// joins the parts with a plus sign.
    /// </summary>
    private static string NameOf(MetadataReader metadata, TypeReferenceHandle handle)
    {
        var type = metadata.GetTypeReference(handle);
        var name = metadata.GetString(type.Name);
        return type.ResolutionScope.Kind == HandleKind.TypeReference
            ? NameOf(metadata, (TypeReferenceHandle)type.ResolutionScope) + "+" + name
            : metadata.GetString(type.Namespace) + "." + name;
    }

    /// <summary>The referenced type a member belongs to; a generic one's definition; null for the assembly's own.</summary>
    private static string? TypeOf(MetadataReader metadata, EntityHandle parent)
    {
        switch (parent.Kind)
        {
            case HandleKind.TypeReference:
                return NameOf(metadata, (TypeReferenceHandle)parent);
            case HandleKind.TypeSpecification:
                // A member of a constructed type such as List<int> hangs on a signature instead of
                // a plain reference, so the type has to be read out of the signature's bytes.
                var blob = metadata.GetBlobReader(metadata.GetTypeSpecification((TypeSpecificationHandle)parent).Signature);
                if (blob.ReadSignatureTypeCode() == SignatureTypeCode.GenericTypeInstance)
                {
                    // Steps over the class-or-value-type marker that stands between the generic
                    // code and the type's handle; without this read the handle would be taken from
                    // the wrong byte.
                    blob.ReadSignatureTypeCode();
                    var definition = blob.ReadTypeHandle();
                    return definition.Kind == HandleKind.TypeReference ? NameOf(metadata, (TypeReferenceHandle)definition) : null;
                }

                // Other constructed types, such as arrays, have no definition to look up here;
                // their element types are still judged in the pass over type references.
                return null;
            default:
                return null;
        }
    }

    /// <summary>
    /// Reads the count from the start of a method signature: header, number of type parameters if
    /// the method is generic, then number of parameters. A field's signature has no such count, so
    /// call this for methods only, as the .ctor test before the call ensures.
    /// </summary>
    private static int ParameterCount(MetadataReader metadata, MemberReference member)
    {
        var blob = metadata.GetBlobReader(member.Signature);
        var header = blob.ReadSignatureHeader();
        if (header.IsGeneric)
        {
            // The number of type parameters comes first and would otherwise be returned as the
            // parameter count.
            blob.ReadCompressedInteger();
        }

        return blob.ReadCompressedInteger();
    }
}
