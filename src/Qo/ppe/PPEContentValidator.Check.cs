/*
 * Collects the errors found in one content record and supplies the small tests that the
 * validator's passes share. Each test reports through Error and returns nothing, so checking goes
 * on after a failure and the outcome is read from Errors. NoNulls has to run on the whole record
 * first, because the passes read lists and texts without testing for null.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;

namespace Qo.PPE;

public static partial class PPEContentValidator
{
    /// <summary>
    /// A negative count means unknown: with 5 touch areas index 5 fails, with -1 it passes, and
    /// index -1 fails either way.
    /// </summary>
    private sealed class Check(string record, int colliderCount, int spriteLayerCount)
    {
        public readonly List<string> Errors = [];

        public void Error(string field, string message) => Errors.Add($"{record}: {field}: {message}");

        /// <summary>
        /// Accepts 0 to count - 1, so a count of 0 rejects every value.
        /// </summary>
        public void Index(string field, int value, int count, string list)
        {
            if (value < 0 || value >= count) Error(field, $"{value} is outside {list} (0..{count - 1})");
        }

        // Touch areas and sprite layers belong to the figure template: without its counts only their form is checked.
        public void Colliders(string field, int[]? idx, int needed)
        {
            // A null array fails even when needed is 0; an empty one then passes.
            if (idx == null || idx.Length < needed) Error(field, $"needs at least {needed} touch area(s)");
            else if (idx.Any(i => i < 0 || (colliderCount >= 0 && i >= colliderCount)))
                Error(field, $"holds a touch area outside the figure's {Bound(colliderCount)}");
        }

        public void Layers(string field, int[]? idx)
        {
            if (idx != null && idx.Any(i => i < 0 || (spriteLayerCount >= 0 && i >= spriteLayerCount)))
                Error(field, $"holds a sprite layer outside the figure's {Bound(spriteLayerCount)}");
        }

        private static string Bound(int count) =>
            count < 0 ? "range (negative)" : string.Format(CultureInfo.InvariantCulture, "0..{0}", count - 1);

        public void Asset(string field, string? name)
        {
            if (!IsSafeAssetName(name)) Error(field, $"'{name}' is not a safe asset name (letters, digits, '_' and '-')");
        }

        /// <summary>
        /// The thumbnail is required: a missing one gives a null name, which Asset rejects.
        /// </summary>
        public void Video(string field, PPE_VideoData video)
        {
            Asset($"{field}.streamingUrl", video.streamingUrl);
            Asset($"{field}.thumbnail", video.thumbnail?.Name);
        }

        /// <summary>
        /// Title and lines matter only when the popup opens, but a video is tested either way.
        /// </summary>
        public void Tip(string at, bool open, string title, string[] lines, PPE_VideoData? video)
        {
            if (open && string.IsNullOrEmpty(title)) Error($"{at}.tipTitleKey", "is empty for a tip popup");
            if (open && (lines == null || lines.Length == 0)) Error($"{at}.tipLocalizeKey", "is empty for a tip popup");
            if (video != null) Video($"{at}.videoData", video);
        }

        /// <summary>
        /// Walks public instance fields by reflection, building paths such as orderData[2].title;
        /// properties, such as the record's own name, are not visited.
        /// </summary>
        public void NoNulls(string path, object record)
        {
            foreach (var field in record.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
            {
                string at = path.Length == 0 ? field.Name : path + "." + field.Name;
                object? value = field.GetValue(record);
                bool listOrText = field.FieldType == typeof(string) || field.FieldType.IsArray || typeof(IList).IsAssignableFrom(field.FieldType);
                if (value == null)
                {
                    if (listOrText) Error(at, "is null");
                    continue;
                }
                if (value is string) continue;
                if (value is IList list)
                {
                    // A null item has no runtime type, so the declared element type decides
                    // whether it is an error. Null pictures pass here and are left to Asset.
                    var element = ElementType(field.FieldType);
                    for (int i = 0; i < list.Count; i++)
                    {
                        object? item = list[i];
                        if (item == null)
                        {
                            if (element == typeof(string) || IsRecord(element)) Error($"{at}[{i}]", "is null");
                        }
                        else if (IsRecord(item.GetType())) NoNulls($"{at}[{i}]", item);
                    }
                }
                else if (IsRecord(field.FieldType)) NoNulls(at, value);
            }
        }

        /// <summary>
        /// The namespace is the test: a record class moved out of it would no longer be walked
        /// into.
        /// </summary>
        private static bool IsRecord(Type? type) => type != null && type.IsClass && type.Namespace == typeof(PPE_ContentsData).Namespace;

        private static Type? ElementType(Type type) => type.IsArray ? type.GetElementType() : type.GetGenericArguments().FirstOrDefault();
    }
}
