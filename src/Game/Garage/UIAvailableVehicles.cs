/*
 * Awake clears the content object and copies the template once per catalogue entry, in catalogue
 * order. It does nothing unless collection, template and content are all assigned by then.
 */
using System.Globalization;
using Platform.UI;

namespace Quillmar.Vehicles.Garage.UI;

/// <summary>Fills the dealer list once, when it wakes: one item per catalogue entry with its picture and price.</summary>
public sealed class UIAvailableVehicles : Behaviour
{
    internal VehicleCollection? _collection;
    internal RectTransform? _template;
    internal Transform? _content;

    protected internal override void Awake()
    {
        if (_content is null || _template is null || _collection is null) return;
        // Counting down keeps the remaining indexes valid even if a child leaves the list at once.
        for (int i = _content.ChildCount - 1; i >= 0; i--) Object.Destroy(_content.GetChild(i).GameObject);
        foreach (var entry in _collection.Vehicles)
        {
            var item = Object.Instantiate(_template.GameObject, _content);
            // Makes the copy visible even when the template itself is kept inactive.
            item.SetActive(true);
            if (item.Transform.Find("Icon")?.GameObject.GetComponent<RawImage>() is { } icon) icon.Texture = entry.Icon;
            if (item.Transform.Find("Price")?.GameObject.GetComponent<Text>() is { } price)
                price.Value = string.Format(CultureInfo.CurrentCulture, "$ {0:N0}", entry.Price);
        }
    }
}
