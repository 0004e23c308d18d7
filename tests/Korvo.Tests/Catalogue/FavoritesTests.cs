/*
 * Checks the favourites and the text they are stored as: move names joined by commas under one
 * preference key. LoadFavoriteNames matches the stored names with the records of a catalogue, and
 * each add or remove writes the text back. Favorites is static, so the tests rely on the reset in
 * the base constructor for an empty start.
 */
using Korvo.Catalogue;

namespace Korvo.Tests.Catalogue;

public class FavoritesTests : CatalogueTestBase
{
    /// <summary>
    /// Spelled out here so that a renamed key fails these tests; favourites stored under the old
    /// key would no longer be found.
    /// </summary>
    private const string KEY = "Favorites";

    [Fact]
    public void Stored_names_matching_no_move_are_kept_until_the_last_real_favourite_goes()
    {
        MoveData b = Move("b"), c = Move("c");
        CategoryData[] catalogue = [Category("Punches", b, c)];
        Preferences.SetString(KEY, "a,b");

        Favorites.LoadFavoriteNames(catalogue);
        // No move is called "a", so it is left out of the list but stays in the stored text.
        Assert.Equal(["b"], Ids(Favorites.GetFavorites().moves));

        Favorites.AddFavorite(c);
        Assert.Equal("a,b,c", Preferences.GetString(KEY));

        Favorites.RemoveFavorite(b);
        Assert.Equal("a,c", Preferences.GetString(KEY));

        Favorites.RemoveFavorite(c);
        // With c gone no real favourite is left, so the key is deleted and the unmatched "a" goes
        // with it.
        Assert.False(Preferences.HasKey(KEY));
        Assert.False(Favorites.HasAnyFavorites());
    }

    [Fact]
    public void Favourites_keep_the_order_of_adding_until_the_next_start_then_follow_the_catalogue()
    {
        MoveData jab = Move("jab"), hook = Move("hook");
        CategoryData[] catalogue = [Category("Punches", jab, hook)];
        Favorites.LoadFavoriteNames(catalogue);

        Favorites.AddFavorite(hook);
        Favorites.AddFavorite(jab);
        Assert.Equal(["hook", "jab"], Ids(Favorites.GetFavorites().moves));
        Assert.Equal("hook,jab", Preferences.GetString(KEY));

        Favorites.Reset(); // the next start: the process's state is gone, the stored text is not
        Favorites.LoadFavoriteNames(catalogue);
        // Loading walks the catalogue and not the stored text, so "hook,jab" comes back as jab,
        // hook.
        Assert.Equal(["jab", "hook"], Ids(Favorites.GetFavorites().moves));
    }

    [Fact]
    public void The_first_add_creates_the_key_and_the_last_remove_deletes_it_each_flushed()
    {
        MoveData jab = Move("jab");
        Favorites.LoadFavoriteNames([Category("Punches", jab)]);
        Assert.False(Preferences.HasKey(KEY));

        Favorites.AddFavorite(jab);
        Assert.Equal("jab", Preferences.GetString(KEY));
        // Loading writes nothing, and each change is saved at once: one save after the add, two
        // after the remove.
        Assert.Equal(1, Preferences.SaveCount);

        Favorites.RemoveFavorite(jab);
        Assert.False(Preferences.HasKey(KEY));
        Assert.Equal(2, Preferences.SaveCount);
    }

    [Fact]
    public void A_favourite_is_the_very_record_not_an_equal_one()
    {
        MoveData jab = Move("jab");
        Favorites.AddFavorite(jab);

        Assert.True(Favorites.HasFavorite(jab));
        // Same id, different object: favourites are matched by identity, so callers must pass
        // records from the loaded catalogue.
        Assert.False(Favorites.HasFavorite(Move("jab")));
        Assert.Equal("Favorites", Favorites.GetFavorites().name);
    }

    [Fact]
    public void A_move_in_two_categories_is_listed_twice_and_one_remove_takes_it_out_entirely()
    {
        MoveData combo = Move("combo"), jab = Move("jab");
        CategoryData[] catalogue = [Category("Combinations", combo), Category("Kicks", jab, combo)];
        Preferences.SetString(KEY, "combo");

        Favorites.LoadFavoriteNames(catalogue);
        // Loading visits each category in turn and meets the shared record in both.
        Assert.Equal(["combo", "combo"], Ids(Favorites.GetFavorites().moves));

        // Taking out only one copy would leave the move shown as a favourite and store an empty text.
        Favorites.RemoveFavorite(combo);
        Assert.False(Favorites.HasFavorite(combo));
        Assert.False(Preferences.HasKey(KEY));
    }

    [Fact]
    public void A_name_stored_twice_does_not_bring_a_removed_favourite_back()
    {
        MoveData b = Move("b"), c = Move("c");
        CategoryData[] catalogue = [Category("Punches", b, c)];
        Preferences.SetString(KEY, "b,b");
        Favorites.LoadFavoriteNames(catalogue);

        // Must drop both copies of the name. If one stayed, the add below would store "b,c" and b
        // would be a favourite again after the next start.
        Favorites.RemoveFavorite(b);
        Favorites.AddFavorite(c);

        Assert.Equal("c", Preferences.GetString(KEY));
    }

    [Fact]
    public void Empty_pieces_of_the_stored_text_are_written_back_as_they_were()
    {
        MoveData b = Move("b"), c = Move("c");
        Preferences.SetString(KEY, "b,,x");
        Favorites.LoadFavoriteNames([Category("Punches", b, c)]);

        Favorites.AddFavorite(c);

        // The empty piece and the unknown x keep their places, and the new name goes to the end.
        Assert.Equal("b,,x,c", Preferences.GetString(KEY));
    }

    [Fact]
    public void Without_the_key_loading_finds_no_favourite()
    {
        Favorites.LoadFavoriteNames([Category("Punches", Move("jab"))]);

        // A missing key is the normal state before the first favourite, not an error.
        Assert.False(Favorites.HasAnyFavorites());
        Assert.Empty(Favorites.GetFavorites().moves);
    }
}
