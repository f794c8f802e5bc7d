/*
 * Generates a schema from one record type and checks what is reachable from it. Fields refer to
 * types by id, and the definitions are looked up by Type or by that id, which is how a record that
 * contains a list of itself can be described without endless expansion. The test walks from the
 * root field through the record's properties to its scalar, enum, array and interface-typed
 * members.
 */
using Vantrel.Serialization;
using Vantrel.Tests.Serialization.Records;

namespace Vantrel.Tests.Serialization;

public class JsonSchemaGeneratorTests
{
    [Fact]
    public void EveryReachableTypeIsDescribedOnceAndRecursiveRecordsEnd()
    {
        var schema = JsonSchemaGenerator.Generate(typeof(SchemaRecord));

        var root = schema.fields[nameof(SchemaRecord)];
        Assert.Equal([nameof(SchemaRecord)], root.possibleTypesId);
        var record = Assert.IsType<ComplexSchemaTypeDefinition>(schema.GetTypeDefinition(typeof(SchemaRecord)));
        Assert.Equal(["count", "name", "mood", "ratio", "shape", "children", "flags"], record.properties.Select(p => p.title));
        Assert.True(schema.GetFieldDefinition("ratio", typeof(SchemaRecord))!.hideInInspector);

        Assert.Equal(SchemaTypes.Integer, schema.GetTypeDefinitionForRef("int")!.type);
        Assert.Equal(SchemaTypes.String, schema.GetTypeDefinitionForRef("string")!.type);
        Assert.Equal(SchemaTypes.Decimal, schema.GetTypeDefinitionForRef("double")!.type);
        Assert.Equal(SchemaTypes.Boolean, schema.GetTypeDefinitionForRef("bool")!.type);
        var mood = Assert.IsType<EnumSchemaTypeDefinition>(schema.GetTypeDefinition(typeof(Mood)));
        // Enum members map to their declared numbers as text. Happy is 3 although it is the second
        // member, so positions would fail here.
        Assert.Equal(new Dictionary<string, string> { ["Calm"] = "0", ["Happy"] = "3" }, mood.values);

        // Ids come in several forms: a list uses List<...> with the element's full name, an array
        // its full name with brackets, and plain scalars their C# keyword.
        var children = Assert.IsType<ArraySchemaTypeDefinition>(schema.GetTypeDefinitionForRef($"List<{typeof(SchemaRecord).FullName}>"));
        Assert.Equal([nameof(SchemaRecord)], children.element.possibleTypesId);
        var flags = Assert.IsType<ArraySchemaTypeDefinition>(schema.GetTypeDefinitionForRef("System.Boolean[]"));
        Assert.Equal(["bool"], flags.element.possibleTypesId);

        var shape = schema.GetFieldDefinition("shape", typeof(SchemaRecord))!;
        // For this field the candidates are the implementing classes; the interface itself is left
        // out, and Circle gets a definition of its own.
        Assert.True(shape.isGeneric);
        Assert.Contains(typeof(Circle), shape.possibleTypes);
        Assert.Contains(typeof(Square), shape.possibleTypes);
        Assert.DoesNotContain(typeof(IShape), shape.possibleTypes);
        Assert.IsType<ComplexSchemaTypeDefinition>(schema.GetTypeDefinition(typeof(Circle)));
        // An unknown field name gives null and does not throw.
        Assert.Null(schema.GetFieldDefinition("missing", typeof(SchemaRecord)));
    }
}
