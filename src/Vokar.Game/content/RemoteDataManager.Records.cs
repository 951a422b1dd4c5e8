using System.Text.Json;
using System.Text.Json.Serialization;
using Vokar.Engine;

namespace Quillmaren.Games.Vokar;

public partial class RemoteDataManager
{
    /// <summary>One content item: its database key, its word and its picture link.</summary>
    [Serializable]
    public class CategoryRecord
    {
        public string uniqueKey = "";
        public string title = "";
        public string url = "";
        /// <summary>
        /// Other letters of the alphabet whose word a child may say for this picture (a lizard drawn as a
        /// desert dhub is also a lizard); a board of one of those letters never shows it as a wrong answer.
        /// Optional: absent in older packs.
        /// </summary>
        [JsonConverter(typeof(LenientLetters))]
        public string alsoLetters = "";

        /// <summary>Whether a child could name the picture with a word of <paramref name="letter"/> other than its own.</summary>
        public bool AlsoNamedWith(char letter) => !string.IsNullOrEmpty(alsoLetters) && alsoLetters.IndexOf(letter) >= 0;

        /// <summary>The item's identity across devices: key and word joined by an underscore.</summary>
        public override string ToString() => string.Format("{0}_{1}", uniqueKey, title);
    }

    /// <summary>Editorial metadata of a letter record; the game never reads it.</summary>
    [Serializable]
    public class Meta
    {
        public string createdBy = "";
        public string createdDate = "";
        public string lastModifiedBy = "";
        public string lastModifiedDate = "";
    }

    /// <summary>The content of one letter of one alphabet: one database child.</summary>
    [Serializable]
    public class LetterRecord
    {
        public Meta __meta__ = new();
        public long id;
        public long order;
        public long parentId;
        public string letter = "";
        public CategoryRecord[] names = Array.Empty<CategoryRecord>();
        public CategoryRecord[] plants = Array.Empty<CategoryRecord>();
        public CategoryRecord[] animals = Array.Empty<CategoryRecord>();
        public CategoryRecord[] places = Array.Empty<CategoryRecord>();
        public CategoryRecord[] things = Array.Empty<CategoryRecord>();

        /// <summary>The items of a category; a missing array reads as empty.</summary>
        public CategoryRecord[] GetItems(Enums.Category category) => (category switch
        {
            Enums.Category.Name => names,
            Enums.Category.Plant => plants,
            Enums.Category.Animal => animals,
            Enums.Category.Place => places,
            Enums.Category.Thing => things,
            _ => null,
        }) ?? Array.Empty<CategoryRecord>();

        /// <summary>Whether the category's array was present (even if empty).</summary>
        public bool HasItems(Enums.Category category) => category switch
        {
            Enums.Category.Name => names != null,
            Enums.Category.Plant => plants != null,
            Enums.Category.Animal => animals != null,
            Enums.Category.Place => places != null,
            Enums.Category.Thing => things != null,
            _ => false,
        };
    }

    /// <summary>
    /// Reads an item's other letters leniently: a hint must not cost its whole letter record, so a list of
    /// letters is joined and anything else reads as none, with a warning.
    /// </summary>
    public sealed class LenientLetters : JsonConverter<string>
    {
        public override bool HandleNull => true;

        public override string Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            switch (reader.TokenType)
            {
                case JsonTokenType.String:
                    return reader.GetString() ?? "";
                case JsonTokenType.Null:
                    return "";
                case JsonTokenType.StartArray:
                    var letters = new System.Text.StringBuilder();
                    while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                    {
                        if (reader.TokenType == JsonTokenType.String) letters.Append(reader.GetString());
                        else reader.Skip();
                    }
                    return letters.ToString();
                default:
                    Log.Warning($"Content: an item's alsoLetters is a {reader.TokenType}, not letters; read as none.");
                    reader.Skip();
                    return "";
            }
        }

        public override void Write(Utf8JsonWriter writer, string value, JsonSerializerOptions options) => writer.WriteStringValue(value);
    }
}
