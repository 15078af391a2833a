using Corvane.Engine.Maths;
using Newtonsoft.Json;

namespace Corvane.View.Model;

/// <summary>The venue: its storeys, rooms, tenants, icons, routing graph, fingerprint cells and colour scheme, as the host sends it. Most of it is carried as it came; plan coordinates are in plan units, <see cref="Mscale"/> of which make one metre.</summary>
public sealed class CVBuilding
{
    /// <summary>Venue id.</summary>
    [JsonProperty("id")] public long Id;
    /// <summary>Venue name.</summary>
    [JsonProperty("name")] public string? Name;
    /// <summary>Venue type id.</summary>
    [JsonProperty("btype")] public long BtypeId;
    [JsonProperty("description")] public string? Description;
    /// <summary>Picture reference.</summary>
    [JsonProperty("image")] public string? Image;
    [JsonProperty("gallery")] public long GalleryId;
    [JsonProperty("city")] public long CityId;
    [JsonProperty("owner")] public long OwnerId;
    [JsonProperty("route")] public string? Route;
    [JsonProperty("time")] public string? Time;
    /// <summary>Latitude of the venue in degrees: the centre of the map tile plane.</summary>
    [JsonProperty("lat")] public float Lat;
    /// <summary>Longitude of the venue in degrees: the centre of the map tile plane.</summary>
    [JsonProperty("lon")] public float Lon;
    [JsonProperty("address")] public string? Address;
    [JsonProperty("parking")] public string? Parking;
    [JsonProperty("area")] public float Area;
    [JsonProperty("email")] public string? Email;
    [JsonProperty("phone")] public string? Phone;
    [JsonProperty("website")] public string? Website;
    [JsonProperty("fb")] public string? Fb;
    [JsonProperty("vk")] public string? Vk;
    /// <summary>Plan width in plan units.</summary>
    [JsonProperty("mwidth")] public float Mwidth;
    /// <summary>Plan height in plan units.</summary>
    [JsonProperty("mheight")] public float Mheight;
    /// <summary>Plan units per metre.</summary>
    [JsonProperty("mscale")] public float Mscale;
    /// <summary>Turn of the plan from north in degrees.</summary>
    [JsonProperty("map_north")] public float MapNorth;
    [JsonProperty("beacon_uuid")] public string? BeaconUUID;
    /// <summary>HTML colour of the interface, read by getMapInterfaceTintColor.</summary>
    [JsonProperty("map_interface_tint_color")] public string? MapInterfaceTintColor;
    /// <summary>HTML colour.</summary>
    [JsonProperty("map_background_color")] public string? MapBackgroundColor;
    /// <summary>HTML colour of the walls.</summary>
    [JsonProperty("floor_foreground_color")] public string? FloorForegroundColor;
    /// <summary>HTML colour of the floor slab.</summary>
    [JsonProperty("floor_background_color")] public string? FloorBackgroundColor;
    /// <summary>HTML colour.</summary>
    [JsonProperty("room_selected_color")] public string? RoomSelectedColor;
    /// <summary>HTML colour.</summary>
    [JsonProperty("room_unselected_color")] public string? RoomUnSelectedColor;
    /// <summary>HTML colour.</summary>
    [JsonProperty("room_label_color")] public string? RoomLabelColor;
    /// <summary>HTML colour.</summary>
    [JsonProperty("path_line_color")] public string? PathLineColor;
    /// <summary>HTML colour.</summary>
    [JsonProperty("overlay_path_line_color")] public string? OverlayPathLineColor;
    /// <summary>HTML colour.</summary>
    [JsonProperty("info_path_line_color")] public string? InfoPathLineColor;
    /// <summary>HTML colour.</summary>
    [JsonProperty("path_point_color")] public string? PathPointColor;
    /// <summary>HTML colour.</summary>
    [JsonProperty("user_point_color")] public string? UserPointColor;
    /// <summary>Width of the route line over the model.</summary>
    [JsonProperty("path_line_thickness")] public float PathLineThickness;
    /// <summary>Flag.</summary>
    [JsonProperty("enable_3d")] public int Enable3D;
    /// <summary>Flag.</summary>
    [JsonProperty("enable_ar")] public int EnableAR;
    [JsonProperty("model_3d")] public string? Model3D;
    /// <summary>Flag.</summary>
    [JsonProperty("snap_user_to_graph")] public int SnapUserToGraph;
    [JsonProperty("custom_tag")] public string? CustomTag;
    [JsonProperty("contribution")] public float Contribution;
    [JsonProperty("contribution2")] public float Contribution2;
    [JsonProperty("average_rating")] public float AverageRating;
    // record tail: owning application, creation and change times, deletion flag
    [JsonProperty("application")] public long ApplicationId;
    [JsonProperty("created_at")] public long CreatedAt;
    [JsonProperty("updated_at")] public long UpdatedAt;
    [JsonProperty("deleted")] public int Deleted;
    /// <summary>The storeys, drawn in this order and searched by findFloorById.</summary>
    [JsonProperty("floors")] public List<CVFloor>? Floors;
    [JsonProperty("polygons")] public List<CVPolygon>? Polygons;
    [JsonProperty("rooms")] public List<CVRoom>? Rooms;
    [JsonProperty("owners")] public List<CVOwner>? Owners;
    [JsonProperty("icons")] public List<CVIcon>? Icons;
    [JsonProperty("icon_types")] public List<CVIconType>? IconTypes;
    [JsonProperty("icon_descriptions")] public List<CVIconDescription>? IconDescriptions;
    [JsonProperty("graph_points")] public List<CVGraphPoint>? GraphPoints;
    [JsonProperty("graph_edges")] public List<CVGraphEdge>? GraphEdges;
    [JsonProperty("cells")] public List<CVCell>? Cells;

    /// <summary>The first floor in <see cref="Floors"/> whose <see cref="CVFloor.Id"/> equals <paramref name="floorId"/>,
    /// or null when none does (also without a floor list). Null entries of the list are skipped.</summary>
    public CVFloor? findFloorById(long floorId)
    {
        if (Floors is null) return null;
        foreach (var floor in Floors)
        {
            if (floor is not null && floor.Id == floorId) return floor;
        }
        return null;
    }

    /// <summary>The interface colour parsed from <see cref="MapInterfaceTintColor"/> ("#RRGGBB", alpha 1 when the
    /// text gives none); (0, 0, 0, 0) when the text is absent or does not parse.</summary>
    public Color getMapInterfaceTintColor()
    {
        if (MapInterfaceTintColor is not null && ColorUtility.TryParseHtmlString(MapInterfaceTintColor, out var color))
        {
            return color;
        }
        return new Color(0f, 0f, 0f, 0f);
    }
}
